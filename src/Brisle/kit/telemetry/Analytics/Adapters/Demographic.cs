/*
 * Carries player facts as a mutable record to WdkTrackServiceAdapter.LogDemographic, which reads
 * them one by one; equality is by value, so changing a property also changes the hash code.
 */
namespace Welkor.Metrics.Analytics.Adapters;

/// <summary>Facts about the player; every one is optional.</summary>
public record Demographic
{
    /// <summary>
    /// Not nullable, unlike AgeMin and AgeMax: left unset it reads 0, and the track adapter passes
    /// that 0 on.
    /// </summary>
    public int Age { get; set; }

    public string? FirstName { get; set; }

    public string? LastName { get; set; }

    public string? UserName { get; set; }

    /// <summary>Free text; the tracking side maps it onto its own values.</summary>
    public string? Gender { get; set; }

    public string? Email { get; set; }

    public string? Locale { get; set; }

    public string? Timezone { get; set; }

    public int? AgeMax { get; set; }

    public int? AgeMin { get; set; }

    public DateTime? Birthdate { get; set; }

    public string? City { get; set; }

    public string? State { get; set; }

    public string? Country { get; set; }

    public string? Zipcode { get; set; }

    public string? Ip { get; set; }

    public string? IpCountry { get; set; }

    public string? Phone { get; set; }

    public string? PictureURL { get; set; }

    public bool? EmailStatus { get; set; }

    public string? Education { get; set; }
}
