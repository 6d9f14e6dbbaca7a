namespace Brisle.Platform.Android;

/// <summary>A call into an Android class failed on the Android side, or named a method or field that does not exist.</summary>
public sealed class NativeBridgeException : Exception
{
    public NativeBridgeException(string message)
        : base(message)
    {
    }
}
