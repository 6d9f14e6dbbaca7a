namespace Brisle.Utilities;

/// <summary>The screen's size in pixels.</summary>
public interface ITessarineScreen
{
    int GetWidth();
    int GetHeight();
}
