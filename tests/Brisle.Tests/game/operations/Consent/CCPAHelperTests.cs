/*
 * Saves a variant through one helper, then starts a second host on the same data folder and checks
 * that a new helper reads the same status back.
 */
using Brisle.Operations;
using Brisle.Utilities;

namespace Brisle.Tests.game.operations.Consent;

public class CCPAHelperTests
{
    /// <summary>
    /// Variant names match case-sensitively: "optedout" gives CCPANone, as do empty and null.
    /// CCPAOptedOut is the one status here that blocks the SDK start.
    /// </summary>
    [Theory]
    [InlineData("OptedOut", CCPAStatus.CCPAOptedOut, false)]
    [InlineData("optedout", CCPAStatus.CCPANone, true)]
    [InlineData("OptedIn", CCPAStatus.CCPAOptedIn, true)]
    [InlineData("InCaNoStatus", CCPAStatus.CCPAInCaNoStatus, true)]
    [InlineData("", CCPAStatus.CCPANone, true)]
    [InlineData(null, CCPAStatus.CCPANone, true)]
    public void SaveStoresTheStatusOfTheVariantAndTheNextStartReadsIt(string? variant, CCPAStatus expected, bool allows)
    {
        string folder;
        using (var h = new GameTestHost())
        {
            folder = h.DataPath;
            List<string> log = h.CaptureLog();
            int changed = 0;
            TessarineMessenger.AddListener(TessarineMessengerEvents.CCPAStatusChanged, () => changed++);
            var helper = new CCPAHelper(h.Context);
            Assert.Equal(CCPAStatus.CCPANone, helper.CurrentStatus);
            helper.Save(variant);
            Assert.Equal(expected, helper.CurrentStatus);
            // The message is sent even where the status was CCPANone before the save and stays so.
            Assert.Equal(1, changed);
            Assert.Contains($"Log: ccpa status: {expected}", log);
        }
        using (var h = new GameTestHost(folder))
        {
            var helper = new CCPAHelper(h.Context);
            Assert.Equal(expected, helper.CurrentStatus);
            Assert.Equal(allows, helper.AllowsSdkInit());
            // The default of -1 tells a missing key from a stored status.
            Assert.Equal((int)expected, h.Prefs.GetInt(CCPAHelper.ccpaKey, -1));
        }
    }
}
