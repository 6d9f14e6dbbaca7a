namespace Brisle.Platform.Android;

/// <summary>
/// How the native device-information class answers one key: a value (null and "" included), a failure
/// reported through the reply's "exceptionString" (with whatever value the fields still hold), or an
/// exception raised on the Android side, which reaches the caller as a <see cref="NativeBridgeException"/>.
/// </summary>
public sealed record NativeDeviceAnswer
{
    private NativeDeviceAnswer(object? value, string exceptionString, string? throwMessage)
    {
        Value = value;
        ExceptionString = exceptionString;
        ThrowMessage = throwMessage;
    }

    public object? Value { get; }
    public string ExceptionString { get; }
    /// <summary>Not null: the call throws with this message.</summary>
    public string? ThrowMessage { get; }

    public static NativeDeviceAnswer Of(object? value) => new(value, string.Empty, null);

    public static NativeDeviceAnswer Failure(string exceptionString, object? value = null) => new(value, exceptionString, null);

    public static NativeDeviceAnswer Throw(string message = "java.lang.RuntimeException") => new(null, string.Empty, message);
}
