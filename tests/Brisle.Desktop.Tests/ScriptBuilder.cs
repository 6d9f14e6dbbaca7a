using System.Text;
using System.Text.Json;

namespace Brisle.Desktop.Tests;

/// <summary>Writes an <c>--input</c> script: taps, typing and screenshots by frame, and the frame the run ends on.</summary>
internal sealed class ScriptBuilder
{
    private readonly StringBuilder text = new();

    /// <summary>The frame count to pass to <c>--frames</c>.</summary>
    public int Frames { get; private set; }

    /// <summary>A press on <paramref name="frame"/> and its release on the next frame, in window pixels.</summary>
    public ScriptBuilder Tap(int frame, int x, int y) =>
        Line(frame, $"\"type\":\"press\",\"x\":{x},\"y\":{y}").Line(frame + 1, $"\"type\":\"release\",\"x\":{x},\"y\":{y}");

    /// <summary>Characters typed into the field that has the focus.</summary>
    public ScriptBuilder Type(int frame, string typed) => Line(frame, "\"type\":\"text\",\"text\":" + JsonSerializer.Serialize(typed));

    public ScriptBuilder Shot(int frame, string path) => Line(frame, "\"type\":\"screenshot\",\"path\":" + JsonSerializer.Serialize(path));

    public ScriptBuilder End(int frames)
    {
        Frames = frames;
        return this;
    }

    public override string ToString() => text.ToString();

    private ScriptBuilder Line(int frame, string rest)
    {
        text.Append("{\"frame\":").Append(frame).Append(',').Append(rest).Append("}\n");
        return this;
    }
}
