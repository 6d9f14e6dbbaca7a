using System.Globalization;

namespace Brisle.Platform.Graphics.Drawing;

/// <summary>
/// The names of the card pictures the backend makes by code: "0" to "51" are spades Ace to King, then
/// clubs, hearts and diamonds; "52" is the back.
/// </summary>
public static class CardPictures
{
    public const string AtlasName = "cards";
    public const int FaceCount = 52;
    public const int BackIndex = 52;
    public const int Count = 53;
    public const float WorldWidth = 0.395f;
    public const float WorldHeight = 0.568f;

    public static readonly string[] SuitSymbols = ["\u2660", "\u2663", "\u2665", "\u2666"];
    public static readonly string[] RankTexts = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];

    public static string Name(int index) => index.ToString(CultureInfo.InvariantCulture);

    /// <summary>1 (Ace) to 13 (King).</summary>
    public static int Rank(int index) => index % 13 + 1;

    /// <summary>0 spades, 1 clubs, 2 hearts, 3 diamonds.</summary>
    public static int Suit(int index) => index / 13;

    public static bool IsRed(int index) => Suit(index) is 2 or 3;

    public static SpriteAtlas CreateAtlas() => new(AtlasName, Enumerable.Range(0, Count).Select(Name));
}
