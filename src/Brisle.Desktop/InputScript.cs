using System.Text.Json;
using Brisle.Platform.Input;

namespace Brisle.Desktop;

/// <summary>One recorded event: at frame <see cref="Frame"/>, in window pixels from the top-left corner.</summary>
public readonly record struct ScriptedEvent(int Frame, string Type, float X, float Y, string? Key);

/// <summary>
/// Pointer and key events replayed by frame number, one JSON object a line:
/// <c>{"frame":120,"type":"press","x":100,"y":300}</c>, types press, move, release and key (with
/// <c>"key":"escape"</c>). A frame number is the engine's frame count of the frame that handles it (from 1).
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
                if (type is not ("press" or "move" or "release" or "key")) throw new FormatException($"unknown type '{type}'");
                float Number(string name) => e.TryGetProperty(name, out JsonElement v) ? v.GetSingle() : 0f;
                string? key = e.TryGetProperty("key", out JsonElement k) ? k.GetString()?.ToLowerInvariant() : null;
                if (type == "key" && key is not ("escape" or "enter" or "backspace" or "space")) throw new FormatException($"unknown key '{key}'");
                list.Add(new ScriptedEvent(e.GetProperty("frame").GetInt32(), type, Number("x"), Number("y"), key));
            }
            catch (Exception ex) when (ex is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
            {
                throw new FormatException($"input line {lineNumber}: {ex.Message}", ex);
            }
        }
        return new InputScript(list);
    }

    /// <summary>Hands the events due by <paramref name="frame"/> to the input system, turning y to the engine's bottom-up.</summary>
    public void Feed(int frame, InputSystem input, int screenHeight)
    {
        while (next < events.Count && events[next].Frame <= frame)
        {
            ScriptedEvent e = events[next++];
            float y = screenHeight - e.Y;
            switch (e.Type)
            {
                case "press": input.InjectPointer(PointerAction.Press, e.X, y); break;
                case "move": input.InjectPointer(PointerAction.Move, e.X, y); break;
                case "release": input.InjectPointer(PointerAction.Release, e.X, y); break;
                case "key": input.InjectKey(KeyOf(e.Key!)); break;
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
