/*
 * Carries the shared arguments of CreateGoodsPurchaseTrack and CreateGoodsUseTrack as one
 * immutable value, so that each takes only its own extras beside it. The name, type and subtype
 * are required by the constructor.
 */
namespace Welkor.Wdk.Services.Track;

/// <summary>The members a goods purchase and a goods use share, in wire order.</summary>
public sealed record GoodsCall(string GoodsName, GoodsType GoodsType, GoodsSubtype GoodsSubtype)
{
    /// <summary>
    /// From here on each member is optional and stays null unless set in the initializer, which
    /// keeps "not given" apart from a real zero.
    /// </summary>
    public DateTime? ClientDeviceTs { get; init; }
    public double? Amount1 { get; init; }
    public double? TotalAmount { get; init; }
    public string? Currency1 { get; init; }
    public string? Currency2 { get; init; }
    public string? Currency3 { get; init; }
    public string? Currency4 { get; init; }
    public string? CurrencyFlow { get; init; }
    public double? SampleRate { get; init; }
    public double? Value1 { get; init; }
    public double? Value2 { get; init; }
    public double? Value3 { get; init; }
    public double? Value4 { get; init; }
    public double? PaidAmount { get; init; }
    public double? PaidBalance { get; init; }
    public double? FreeAmount { get; init; }
    public double? FreeBalance { get; init; }
    public Taxonomy? Taxonomy { get; init; }
}
