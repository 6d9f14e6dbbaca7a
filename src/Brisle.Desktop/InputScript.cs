using System.Text.Json;
using Brisle.Platform.Android;
using Brisle.Platform.Input;
using Brisle.Platform.UI;

namespace Brisle.Desktop;

/// <summary>
/// One recorded event: at frame <see cref="Frame"/>, in window pixels from the top-left corner; a resize
/// carries the new window size in <see cref="X"/> and <see cref="Y"/>, a screenshot its file in <see cref="Path"/>,
/// typing its characters in <see cref="Text"/>.
/// </summary>
public readonly record struct ScriptedEvent(int Frame, string Type, float X, float Y, string? Key, string? Path = null, string? Text = null);

/// <summary>
/// Pointer and key events replayed by frame number, one JSON object a line:
/// <c>{"frame":120,"type":"press","x":100,"y":300}</c>, types press, move, release and key (with
/// <c>"key":"escape"</c>), text (<c>"text":"..."</c>, typed into the focused input field), and for the window itself resize (<c>"width"</c>, <c>"height"</c>) and screenshot
/// (<c>"path"</c>, written at the end of that frame). A frame number is the engine's frame count of the frame
/// that handles it (from 1).
/// </summary>
public sealed class InputScript
{
    private readonly List<ScriptedEvent> events;
    private int next;

    public InputScript(IEnumerable<ScriptedEvent> events) => this.events = events.OrderBy(e => e.Frame).ToList();

    public IReadOnlyList<ScriptedEvent> Events => events;

    public static InputScript Parse(string text)
    {
        var list = new List<ScriptedEvent>();
        int lineNumber = 0;
        foreach (string raw in text.Split('\n'))
        {
            lineNumber++;
            string line = raw.Trim();
            if (line.Length == 0) continue;
            try
            {
                using JsonDocument doc = JsonDocument.Parse(line);
                JsonElement e = doc.RootElement;
                string type = e.GetProperty("type").GetString()!.ToLowerInvariant();
                if (type is not ("press" or "move" or "release" or "key" or "text" or "resize" or "screenshot")) throw new FormatException($"unknown type '{type}'");
                float Number(string name) => e.TryGetProperty(name, out JsonElement v) ? v.GetSingle() : 0f;
                string? key = e.TryGetProperty("key", out JsonElement k) ? k.GetString()?.ToLowerInvariant() : null;
                if (type == "key" && key is not ("escape" or "enter" or "backspace" or "space")) throw new FormatException($"unknown key '{key}'");
                int frame = e.GetProperty("frame").GetInt32();
                if (type == "resize")
                {
                    float w = Number("width"), h = Number("height");
                    if (w < 64 || h < 64 || w > 16384 || h > 16384) throw new FormatException($"a resize wants width and height of 64 to 16384 pixels, not {w}x{h}");
                    list.Add(new ScriptedEvent(frame, type, w, h, null));
                }
                else if (type == "screenshot")
                {
                    string path = e.GetProperty("path").GetString() ?? throw new FormatException("a screenshot wants a path");
                    list.Add(new ScriptedEvent(frame, type, 0, 0, null, path));
                }
                else if (type == "text")
                {
                    string typed = e.GetProperty("text").GetString() ?? throw new FormatException("a text event wants its text");
                    list.Add(new ScriptedEvent(frame, type, 0, 0, null, Text: typed));
                }
                else list.Add(new ScriptedEvent(frame, type, Number("x"), Number("y"), key));
            }
            catch (Exception ex) when (ex is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
            {
                throw new FormatException($"input line {lineNumber}: {ex.Message}", ex);
            }
        }
        return new InputScript(list);
    }

    /// <summary>
    /// Hands the pointer and key events due by <paramref name="frame"/> to the input system, through the gate
    /// onto the phone's screen area as the mouse's are, typed text to the canvases' focused field (none: it is
    /// dropped, as the keyboard's is), and the window's own events to <paramref name="window"/>.
    /// </summary>
    public void Feed(int frame, InputSystem input, CanvasSystem canvases, PointerGate gate, PhoneScreenArea area, Action<ScriptedEvent> window)
    {
        while (next < events.Count && events[next].Frame <= frame)
        {
            ScriptedEvent e = events[next++];
            switch (e.Type)
            {
                case "press": gate.Feed(input, area, PointerAction.Press, e.X, e.Y); break;
                case "move": gate.Feed(input, area, PointerAction.Move, e.X, e.Y); break;
                case "release": gate.Feed(input, area, PointerAction.Release, e.X, e.Y); break;
                case "key": input.InjectKey(KeyOf(e.Key!)); break;
                case "text": canvases.TypeText(e.Text!); break;
                default: window(e); break;
            }
        }
    }

    private static Key KeyOf(string name) => name switch
    {
        "escape" => Key.Escape,
        "enter" => Key.Enter,
        "backspace" => Key.Backspace,
        _ => Key.Space,
    };
}
