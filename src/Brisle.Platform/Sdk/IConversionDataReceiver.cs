namespace Brisle.Platform.Sdk;

/// <summary>What the second attribution service tells the game about the install's conversion, on the main thread.</summary>
public interface IConversionDataReceiver
{
    void ConversionDataReceived(string conversionData);
    void ConversionDataFailed(string error);
    void AppOpenAttributionReceived(string attributionData);
    void AppOpenAttributionFailed(string error);
}
