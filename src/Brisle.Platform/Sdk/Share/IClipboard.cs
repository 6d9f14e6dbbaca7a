namespace Brisle.Platform.Sdk;

/// <summary>The desktop's clipboard, installed by the window backend; runs without a window have none.</summary>
public interface IClipboard
{
    void SetText(string text);
}
