using WheelWorks.Engine;

/// <summary>
/// Remembers the player's consent: accepting the dialog (continue, or agree after declining) stores the policy
/// version it was given for, under its own preference key, and writes the preference file at once. The dialog is
/// asked again only when the stored version differs from <see cref="PolicyVersion"/>, i.e. when the privacy
/// policy or the terms change. The <c>consentDialog</c> setting set to false still turns the dialog off.
/// </summary>
public static class ConsentRecord
{
    public const string PrefKey = PrefsKeys.ConsentPolicyVersion;

    /// <summary>The version of the privacy policy and terms the dialog asks about; raise it when either changes.</summary>
    public const string PolicyVersion = "1";

    /// <summary>The version the player accepted, or null when none was accepted.</summary>
    public static string? Accepted => Prefs.HasKey(PrefKey) ? Prefs.GetString(PrefKey) : null;

    /// <summary>Whether the dialog must be shown at this start.</summary>
    public static bool NeedsAsking(bool dialogSetting, string version = PolicyVersion) => dialogSetting && Accepted != version;

    public static void Accept(string version = PolicyVersion)
    {
        Prefs.SetString(PrefKey, version);
        if (!Prefs.Save()) Log.Warning("The consent could not be written to the preference file; the dialog will ask again");
        else Log.Info($"Consent given for policy version {version}");
    }
}

/// <summary>Sits on the consent dialog and records the consent when one of its accepting buttons is tapped.</summary>
public sealed class ConsentMemory : Component
{
    public string version = ConsentRecord.PolicyVersion;

    protected override void Start()
    {
        foreach (var path in new[] { "Background_0/ContinueButton", "Background_1/AgreeBut" })
            node.Find(path)?.GetComponent<Button>()?.onClick.AddListener(() => ConsentRecord.Accept(version));
    }
}
