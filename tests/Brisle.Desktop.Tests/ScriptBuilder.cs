using System.Numerics;
using System.Text;

namespace Brisle.Desktop.Tests;

/// <summary>Writes an <c>--input</c> script of <see cref="InputLines"/> in order, and the frame the run ends on.</summary>
internal sealed class ScriptBuilder
{
    private readonly StringBuilder text = new();

    /// <summary>The frame count to pass to <c>--frames</c>.</summary>
    public int Frames { get; private set; }

    public ScriptBuilder Tap(int frame, int x, int y) => Add(InputLines.Tap(frame, new Vector2(x, y)));

    public ScriptBuilder Type(int frame, string typed) => Add(InputLines.Type(frame, typed));

    public ScriptBuilder Shot(int frame, string path) => Add(InputLines.Shot(frame, path));

    public ScriptBuilder End(int frames)
    {
        Frames = frames;
        return this;
    }

    public override string ToString() => text.ToString();

    private ScriptBuilder Add(string lines)
    {
        text.Append(lines);
        return this;
    }
}
