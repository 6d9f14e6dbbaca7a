/*
 * Carries the outcome of loading a configuration; the private constructor leaves Success and
 * Failure to build it, so success pairs a config with None and failure leaves Config null.
 */
namespace Welkor.Core.WLogger;

public class LoadConfigResult
{
    private LoadConfigResult(bool isSuccessful, WLoggerLoadError error, Config? config)
    {
        IsSuccessful = isSuccessful;
        Error = error;
        Config = config;
    }

    public bool IsSuccessful { get; }
    public WLoggerLoadError Error { get; }
    public Config? Config { get; }

    public static LoadConfigResult Success(Config config) => new(true, WLoggerLoadError.None, config);

    public static LoadConfigResult Failure(WLoggerLoadError error) => new(false, error, null);
}
