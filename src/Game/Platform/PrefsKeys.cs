/// <summary>
/// Every key the game keeps in prefs.json, in one place: the classes that read and write them use these names.
/// The strings are what saved games hold, so they never change.
/// </summary>
public static class PrefsKeys
{
    /// <summary>The save record (a JSON text; an object or other JSON kind from an older or hand-made file is repaired on load).</summary>
    public const string UserData = "userData";
    /// <summary>The player's statistics, one JSON object as a text.</summary>
    public const string Statistics = "statistics";
    /// <summary>Statistics that did not read, kept as they stood.</summary>
    public const string StatisticsUnreadable = "statisticsUnreadable";
    /// <summary>The milestones earned, one JSON object as a text.</summary>
    public const string Milestones = "milestones";
    /// <summary>Milestones that did not read, kept as they stood.</summary>
    public const string MilestonesUnreadable = "milestonesUnreadable";
    /// <summary>An offline offer not yet taken (an amount as a decimal text).</summary>
    public const string OfflineOffer = "offlineOffer";
    /// <summary>The version of the privacy policy the player accepted.</summary>
    public const string ConsentPolicyVersion = "consentPolicyVersion";
    /// <summary>How amounts are written: units or scientific.</summary>
    public const string Notation = "notation";
    /// <summary>The UI scale in percent.</summary>
    public const string UiScale = "uiScale";
    /// <summary>The master, music and effects volumes, 0 … 1.</summary>
    public const string GlobalVolume = "GlobalVolume", GlobalMusic = "GlobalBGM", GlobalSound = "GlobalSound";
    /// <summary>The music and effects volumes before they were switched off, for switching them back on.</summary>
    public const string LastMusicVolume = "lastMusicVolume", LastSoundVolume = "lastSoundVolume";
    /// <summary>The display settings: frame rate with the focus, VSync (1 or 0) and the background frame rate.</summary>
    public const string FrameRate = "frameRate", VSync = "vsync", BackgroundFrameRate = "backgroundFrameRate";
    /// <summary>Whether the best-buy badge shows (1 or 0).</summary>
    public const string PaybackBadge = "paybackBadge";
    /// <summary>Whether the player has opened the warehouse panel once (1).</summary>
    public const string WarehousePanelSeen = "warehousePanelSeen";
    /// <summary>The crash report the player was last told about.</summary>
    public const string CrashReportShown = "crashReportShown";
    /// <summary>The analytics' first day of play and the last day counted as a new player's.</summary>
    public const string BirthDay = "birthDay", CurrentDay = "CurrentDay";
    /// <summary>What a backup copy of prefs.json adds to it: why it was taken and when (Unix seconds).</summary>
    public const string BackupReason = "backupReason", BackupTime = "backupTime";

    /// <summary>Every key above.</summary>
    public static readonly string[] All =
    [
        UserData, Statistics, StatisticsUnreadable, Milestones, MilestonesUnreadable, OfflineOffer, ConsentPolicyVersion,
        Notation, UiScale, GlobalVolume, GlobalMusic, GlobalSound, LastMusicVolume, LastSoundVolume,
        FrameRate, VSync, BackgroundFrameRate, PaybackBadge, WarehousePanelSeen, CrashReportShown,
        BirthDay, CurrentDay, BackupReason, BackupTime,
    ];
}
