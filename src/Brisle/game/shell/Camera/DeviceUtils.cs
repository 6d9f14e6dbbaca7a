using Brisle.Platform.Android;

namespace Brisle.Utilities;

public static class DeviceUtils
{
    private const int PhoneTypeGsm = 1;

    /// <summary>Whether the device is a GSM phone (the banner size depends on it).</summary>
    public static bool HasCellPhoneFeature()
    {
        if (!DeviceMeasurements.IsAndroid()) return false;
        return SimulatedPhone.Current.GetPhoneType() == PhoneTypeGsm;
    }
}
