namespace Brisle.Platform.Android;

/// <summary>A handle to an object on the Android side; it must be released (disposed) on every path.</summary>
public class NativeObject : IDisposable
{
    private readonly Action onRelease;
    private bool released;

    internal NativeObject(Action onRelease)
    {
        this.onRelease = onRelease;
    }

    public bool IsReleased => released;

    public void Dispose()
    {
        if (released) return;
        released = true;
        onRelease();
    }
}
