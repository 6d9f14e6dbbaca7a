/*
 * Keeps the acceptance in the preferences, and the experiment's flags, versions and addresses in
 * fields that the ExperimentsAvailable broadcast refreshes. The constructor first shows again a
 * popup left pending, then subscribes to the answers and, while nothing is accepted, to the
 * new-game and replay clicks. OnExperimentsAvailable compares the experiment's versions with the
 * accepted ones and either asks TosPpCoordinator for the popup or broadcasts the optional notice.
 * Acceptance by a click or by the popup ends in OnTosPPAccepted, which stores it before it
 * broadcasts TosPPAccepted.
 */
using Brisle.Build;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;
using Brisle.Utilities;

namespace Brisle.Operations;

/// <summary>
/// Whether the player has accepted the terms of service and the privacy policy, and which versions. Without
/// the terms experiment the first new game or replay counts as acceptance of the notice on the new-game menu;
/// a mandatory change shows a blocking popup, left pending across restarts until accepted; an optional change
/// is announced once per process with "TosPpOptionalRequired".
/// </summary>
public sealed class TosPpManager
{
    public const string TermsOfServicePath = "/legal/terms-of-service";
    public const string PrivacyPolicyPath = "/privacy/policy";
    public const string FormattedLegalTextKey = "LegalText_F";

    public const string MandatoryVariable = "mandatory";
    public const string TosVersionVariable = "tos_version";
    public const string PpVersionVariable = "pp_version";
    public const string TosUrlVariable = "tos_url";
    public const string PpUrlVariable = "pp_url";

    private readonly HostContext _host;
    private readonly Func<IKelExperimentSource?> _experiments;
    private readonly Func<TosPpCoordinator?> _coordinator;
    private readonly BusSubscriptions _bus = new();

    private bool _experimentTosPpActive;
    private bool _experimentTosPpMandatory;
    private int _experimentTosVersion;
    private int _experimentPpVersion;
    private string? _experimentTosURL;
    private string? _experimentPpURL;
    /// <summary>
    /// Keeps a second popup from opening when another answer arrives; only
    /// AcceptTosPPFromMandatoryPopup clears it.
    /// </summary>
    private bool _popupShown;
    private bool _activatedOptionalProcess;
    private bool _acceptedTosPp;

    /// <param name="experiments">the experiment manager, read at each answer</param>
    /// <param name="coordinator">the scene's popup coordinator, read when the mandatory popup is to be shown</param>
    public TosPpManager(HostContext host, Func<IKelExperimentSource?> experiments, Func<TosPpCoordinator?> coordinator)
    {
        _host = host;
        _experiments = experiments;
        _coordinator = coordinator;
        // Reads the preferences and may show the popup at once, so _host and _coordinator must be
        // set before it.
        CheckOfflineMandatoryPopup();
        _bus.Add(TessarineMessengerEvents.ExperimentsAvailable, OnExperimentsAvailable);
        // No answer has arrived yet, so this reads the plain AcceptedTosPP flag and compares no
        // versions.
        _acceptedTosPp = ReadTosPPStatus();
        if (!_acceptedTosPp)
        {
            _bus.Add(TessarineMessengerEvents.NewGameClicked, OnTosPPAccepted);
            _bus.Add(TessarineMessengerEvents.ReplayGameClicked, OnTosPPAccepted);
        }
    }

    /// <summary>The maker's default terms page.</summary>
    public static string TermsOfServiceUrl => "https://" + BuildSettings.Current.LegalHost + TermsOfServicePath;

    /// <summary>The maker's default privacy policy page.</summary>
    public static string PrivacyPolicyUrl => "https://" + BuildSettings.Current.LegalHost + PrivacyPolicyPath;

    public bool AcceptedTosPp => _acceptedTosPp;
    public bool ActivatedOptionalProcess => _activatedOptionalProcess;
    public int ExperimentTosVersion => _experimentTosVersion;
    public int ExperimentPpVersion => _experimentPpVersion;

    private PreferenceStore Preferences => _host.Preferences;

    private int Stored(string key) => Preferences.GetInt(key, 0);

    /// <summary>
    /// Restores the pending versions along with the popup, so that an acceptance given before any
    /// answer arrives is recorded for them. With 3 and 2 pending, accepting stores 3 and 2, and a
    /// later mandatory answer with the same versions shows nothing.
    /// </summary>
    public void CheckOfflineMandatoryPopup()
    {
        if (Stored(TessarinePreferenceKeys.MandatoryTosPPWaiting) != 1) return;
        _experimentTosVersion = Stored(TessarinePreferenceKeys.MandatoryTosPPWaitingTosVersion);
        _experimentPpVersion = Stored(TessarinePreferenceKeys.MandatoryTosPPWaitingPpVersion);
        _popupShown = true;
        ShowPopup();
    }

    public bool ReadTosPPStatus()
    {
        if (!_experimentTosPpActive || !_experimentTosPpMandatory) return Stored(TessarinePreferenceKeys.AcceptedTosPP) == 1;
        // Both versions must be equal, not merely high enough: with 3 and 2 accepted, an
        // experiment at 3 and 3 counts as not accepted, and so does one at 2 and 2.
        return Stored(TessarinePreferenceKeys.AcceptedExperimentTosVersion) == _experimentTosVersion
            && Stored(TessarinePreferenceKeys.AcceptedExperimentPpVersion) == _experimentPpVersion;
    }

    /// <summary>
    /// One differing version is enough. A player who accepted only the plain notice has 0 stored
    /// for both, so any other version number makes this true.
    /// </summary>
    public bool IsOptionalTosPPRequired() =>
        _experimentTosPpActive && !_experimentTosPpMandatory
        && (Stored(TessarinePreferenceKeys.AcceptedExperimentTosVersion) != _experimentTosVersion
            || Stored(TessarinePreferenceKeys.AcceptedExperimentPpVersion) != _experimentPpVersion);

    public void OnTosPPAccepted()
    {
        _acceptedTosPp = true;
        Preferences.SetInt(TessarinePreferenceKeys.AcceptedTosPP, 1);
        // The pending flag covers a popup restored at start, when the experiment is not active
        // yet; without it the accepted versions would be lost and the next answer would ask again.
        if (_experimentTosPpActive || Stored(TessarinePreferenceKeys.MandatoryTosPPWaiting) == 1)
        {
            Preferences.SetInt(TessarinePreferenceKeys.AcceptedExperimentTosVersion, _experimentTosVersion);
            Preferences.SetInt(TessarinePreferenceKeys.AcceptedExperimentPpVersion, _experimentPpVersion);
            Preferences.SetInt(TessarinePreferenceKeys.MandatoryTosPPWaiting, 0);
        }
        Preferences.SaveQuietly();
        // Once accepted, further new-game and replay clicks need not store and broadcast the
        // acceptance again.
        _bus.Remove(TessarineMessengerEvents.NewGameClicked);
        _bus.Remove(TessarineMessengerEvents.ReplayGameClicked);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.TosPPAccepted);
    }

    /// <summary>The same acceptance as the first new game's; nothing calls it.</summary>
    public void AcceptTosPP() => OnTosPPAccepted();

    /// <summary>
    /// Clears the pending versions but leaves the MandatoryTosPPWaiting flag at 1, because
    /// OnTosPPAccepted reads it to decide whether to store the versions, and resets it afterwards.
    /// The versions it stores come from the fields, so zeroing the preferences first loses nothing.
    /// </summary>
    public void AcceptTosPPFromMandatoryPopup()
    {
        _popupShown = false;
        Preferences.SetInt(TessarinePreferenceKeys.MandatoryTosPPWaitingTosVersion, 0);
        Preferences.SetInt(TessarinePreferenceKeys.MandatoryTosPPWaitingPpVersion, 0);
        Preferences.SaveQuietly();
        OnTosPPAccepted();
    }

    public void OnExperimentsAvailable()
    {
        IKelExperimentSource? experiments = _experiments();
        _experimentTosPpActive = experiments != null && experiments.IsExperimentEnabled(KelExperiments.TosPp);
        if (!_experimentTosPpActive) return;
        string? mandatory = Variable(experiments!, MandatoryVariable);
        // A missing or empty variable keeps the earlier value, here and for both versions; for the
        // versions that can be the pending ones restored at start.
        if (!string.IsNullOrEmpty(mandatory)) _experimentTosPpMandatory = KelVariableText.ToBool(mandatory);
        string? tos = Variable(experiments!, TosVersionVariable);
        if (!string.IsNullOrEmpty(tos)) _experimentTosVersion = KelVariableText.ToInt(tos);
        string? pp = Variable(experiments!, PpVersionVariable);
        if (!string.IsNullOrEmpty(pp)) _experimentPpVersion = KelVariableText.ToInt(pp);
        // Unlike the versions, the addresses are replaced even by null, which makes GetTosURL and
        // GetPpURL return the default pages.
        _experimentTosURL = Variable(experiments!, TosUrlVariable);
        _experimentPpURL = Variable(experiments!, PpUrlVariable);

        if (!ReadTosPPStatus() && _experimentTosPpMandatory && !_popupShown)
        {
            // The pending state is saved before the popup is shown, so that quitting without
            // accepting brings it back at the next start.
            _popupShown = true;
            Preferences.SetInt(TessarinePreferenceKeys.MandatoryTosPPWaiting, 1);
            Preferences.SetInt(TessarinePreferenceKeys.MandatoryTosPPWaitingTosVersion, _experimentTosVersion);
            Preferences.SetInt(TessarinePreferenceKeys.MandatoryTosPPWaitingPpVersion, _experimentPpVersion);
            Preferences.SaveQuietly();
            ShowPopup();
        }

        if (IsOptionalTosPPRequired() && !_activatedOptionalProcess)
        {
            // Set before the broadcast, so an answer handled while the listeners run cannot
            // announce it twice.
            _activatedOptionalProcess = true;
            TessarineMessenger.Broadcast(TessarineMessengerEvents.TosPpOptionalRequired, _experimentTosVersion, _experimentPpVersion);
        }
    }

    public string GetTosURL() => ExperimentUrl(_experimentTosURL, TosUrlVariable) ?? TermsOfServiceUrl;

    public string GetPpURL() => ExperimentUrl(_experimentPpURL, PpUrlVariable) ?? PrivacyPolicyUrl;

    // The addresses come from the server: only an absolute https address is handed to the browser.
    private string? ExperimentUrl(string? text, string variable)
    {
        // A missing address yields the default page silently; only one that is present but
        // unusable, such as an http address, is logged below.
        if (!_experimentTosPpActive || string.IsNullOrEmpty(text)) return null;
        if (Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host))
            return text;
        _host.Log.Warning($"The experiment's \"{variable}\" is not an https address; the default page is used.");
        return null;
    }

    private static string? Variable(IKelExperimentSource experiments, string variable) =>
        experiments.GetVariableValueForExperiment(KelExperiments.TosPp, variable);

    private void ShowPopup()
    {
        TosPpCoordinator? coordinator = _coordinator();
        if (coordinator == null)
        {
            // The pending flag stays stored, so the next start tries again.
            _host.Log.Error("The mandatory terms popup cannot be shown: the scene has no terms coordinator.");
            return;
        }
        coordinator.ShowLegalPopup();
    }
}
