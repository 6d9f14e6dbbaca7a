/*
 * Describes a person by age range, contact details and place, all held as plain text. The
 * inherited ToJson calls WriteJson, which copies the properties into the dictionary under fixed
 * keys.
 */
namespace Welkor.Wdk.Services.Log;

public class PerformanceMetricDemographic : PerformanceMetric
{
    public const string MetricName = "demographic";

    public override string Metric => MetricName;

    /// <summary>
    /// Both age bounds are free text; nothing parses them or checks that the minimum is below the
    /// maximum.
    /// </summary>
    public string? AgeMax { get; set; }
    public string? AgeMin { get; set; }
    public string? Birthdate { get; set; }
    public string? City { get; set; }
    public string? Country { get; set; }
    public string? Email { get; set; }
    public string? EmailStatus { get; set; }
    public string? FirstName { get; set; }
    public string? Gender { get; set; }
    public string? IpCountry { get; set; }
    public string? LastName { get; set; }
    public string? Locale { get; set; }
    public string? Phone { get; set; }
    public string? PictureUrl { get; set; }
    public string? State { get; set; }
    public string? Timezone { get; set; }
    public string? UserName { get; set; }

    protected override void WriteJson(Dictionary<string, object> json)
    {
        base.WriteJson(json);
        // Put stores null for an unset property, so all seventeen keys are present even when, say,
        // only Country was filled in.
        Put(json, "ageMax", AgeMax);
        Put(json, "ageMin", AgeMin);
        Put(json, "birthdate", Birthdate);
        Put(json, "city", City);
        Put(json, "country", Country);
        Put(json, "email", Email);
        Put(json, "emailStatus", EmailStatus);
        Put(json, "firstName", FirstName);
        Put(json, "gender", Gender);
        Put(json, "ipCountry", IpCountry);
        Put(json, "lastName", LastName);
        Put(json, "locale", Locale);
        Put(json, "phone", Phone);
        Put(json, "pictureUrl", PictureUrl);
        Put(json, "state", State);
        Put(json, "timezone", Timezone);
        Put(json, "userName", UserName);
    }
}
