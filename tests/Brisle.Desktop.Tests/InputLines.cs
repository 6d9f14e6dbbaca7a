using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;

namespace Brisle.Desktop.Tests;

/// <summary>Lines of an <c>--input</c> script, and where a component sits in window pixels for a tap.</summary>
internal static class InputLines
{
    /// <summary>A press on <paramref name="frame"/> and its release on the next, at window pixels from the top-left corner.</summary>
    public static string Tap(int frame, Vector2 p)
    {
        string x = p.X.ToString("0", CultureInfo.InvariantCulture), y = p.Y.ToString("0", CultureInfo.InvariantCulture);
        return $"{{\"frame\":{frame},\"type\":\"press\",\"x\":{x},\"y\":{y}}}\n{{\"frame\":{frame + 1},\"type\":\"release\",\"x\":{x},\"y\":{y}}}\n";
    }

    /// <summary>Text typed into the focused field.</summary>
    public static string Type(int frame, string text) => JsonSerializer.Serialize(new { frame, type = "text", text }) + "\n";

    public static string Shot(int frame, string path) => JsonSerializer.Serialize(new { frame, type = "screenshot", path }) + "\n";

    /// <summary>A world point of <paramref name="scene"/> in window pixels: the window counts down from its top.</summary>
    public static Vector2 InWindow(Scene scene, Vector2 world) => new(world.X, scene.Screen.Height - world.Y);

    /// <summary>The centre of the component's rectangle, in window pixels.</summary>
    public static Vector2 Centre(Scene scene, Component c) => InWindow(scene, c.GetComponent<UiRect>()!.WorldBox.Center);
}
