using Brisle.Platform.Sdk;
using RL = Raylib_cs.Raylib;

namespace Brisle.Platform.Input.Raylib;

/// <summary>The desktop's clipboard, through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => RL.SetClipboardText(text);
}
