using WheelWorks.Game;
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// Looks after the save in the game scene: a backup of the last good save at start-up and after every
/// <see cref="BackupIntervalSeconds"/> of play, the outcome of every save for the notices, and the in-game
/// export, import and restore. A restore or an import writes the chosen record, keeps the store from saving
/// the state still in memory over it, and asks the platform to start the game again: the run then ends after
/// <see cref="RestartDelaySeconds"/> and the new one plays the chosen save. Where the game cannot restart itself
/// it closes after <see cref="CloseDelaySeconds"/>, so the next start plays it.
/// </summary>
public sealed class SaveKeeper : ZebBehavior
{
    internal sealed class State
    {
        public SaveKeeper? Instance;
    }

    private static State S => GameContext.Current.Part<State>();

    public const float BackupIntervalSeconds = 600f;
    public const float CloseDelaySeconds = 3f;
    public const float RestartDelaySeconds = 0.75f;

    public static SaveKeeper? Instance { get => S.Instance; private set => S.Instance = value; }
    private PrefStore? _store;

    public string? DataDirectory => host.DataDirectory;

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
        _store = host.Prefs;
        _store.Saved += SaveNotices.SaveOutcome;
    }

    protected override void Start()
    {
        if (DataDirectory != null) CrashReport.Announce(DataDirectory, host.Prefs);
        BackupFile(SaveBackups.AtStart);
        StartRoutine(Every10Minutes());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_store != null) _store.Saved -= SaveNotices.SaveOutcome;
        if (Instance == this) Instance = null;
    }

    private IEnumerator Every10Minutes()
    {
        while (true)
        {
            yield return Wait.RealSeconds(BackupIntervalSeconds);
            BackupFile(SaveBackups.Periodic);
        }
    }

    private void BackupFile(string why)
    {
        if (DataDirectory == null || _store?.FilePath == null || _store.SealedReason != null) return;
        SaveBackups.TakeFile(DataDirectory, _store.FilePath, why);
    }

    /// <summary>The preference file as it would be written now, with the record as it is in memory.</summary>
    public string CurrentPrefsText()
    {
        var root = JsonNode.Parse(host.Prefs.ToJson()) as JsonObject ?? new JsonObject();
        if (GameController.userData is { } data)
        {
            ((SerializableAsStringData)data).SerializeToString();
            root[FileUtility.PrefKey] = data.ToJson();
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>Exports the current game to the fixed file; the shown result text (a key and its value).</summary>
    public (string key, string value) Export()
    {
        if (DataDirectory == null) return (BackupsPanel.NoDataDirectory, "");
        var file = SaveTransfer.DefaultFile(DataDirectory);
        var fault = SaveTransfer.Export(CurrentPrefsText(), file);
        return fault == null ? (BackupsPanel.Exported, file) : (BackupsPanel.ExportFailed, fault);
    }

    /// <summary>Puts the whole save, as one line of text, on the clipboard; the shown result text (a key and its value).</summary>
    public (string key, string value) CopyToClipboard()
    {
        var line = (JsonNode.Parse(CurrentPrefsText()) ?? new JsonObject()).ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        if (!Clipboard.SetText(line)) return (BackupsPanel.CopyFailed, "");
        Log.Info($"Save copied to the clipboard ({line.Length} characters)");
        return (BackupsPanel.Copied, line.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>True once a replaced save is written and the game restarts itself to play it.</summary>
    public bool Restarting { get; private set; }

    /// <summary>
    /// Replaces the save with <paramref name="record"/>, then restarts the game (or closes it where it cannot
    /// restart: <see cref="Restarting"/> tells which); null on success, else the reason.
    /// </summary>
    public string? Replace(UserData record, string why)
    {
        if (DataDirectory == null) return "there is no data directory";
        var fault = SaveTransfer.Replace(host.Prefs, DataDirectory, CurrentPrefsText(), record, why);
        if (fault != null) return fault;
        host.Prefs.Seal($"the {why} save waits for the next start");
        Restarting = App.Restart();
        if (Restarting) Log.Info($"Restarting to play the {why} save");
        else Log.Error($"The game could not start itself again; it closes, and the {why} save plays at the next start");
        StartRoutine(CloseSoon(Restarting ? RestartDelaySeconds : CloseDelaySeconds));
        return null;
    }

    private static IEnumerator CloseSoon(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        App.Quit();
    }
}

/// <summary>The card that tells the player about the save; shows the queued notices one after the other.</summary>
public sealed class SaveNoticeCard : Component
{
    public Node? card;
    public Text? message;

    public SaveNotice? Showing { get; private set; }

    protected override void Awake() => WheelWorks.Game.Keys.KeyBindings.Register(this, WheelWorks.Game.Keys.KeyBindings.AnswerNotice);

    protected override void Update()
    {
        if (Showing != null || SaveNotices.Next() is not { } next) return;
        Showing = next;
        if (message != null) message.text = Format(next);
        card?.SetActive(true);
    }

    /// <summary>Escape or Enter answers the card as OK does; late in the frame, so the panels still see it up and open no menu.</summary>
    protected override void LateUpdate()
    {
        if (Showing != null && card is { activeInHierarchy: true } && WheelWorks.Game.Keys.KeyBindings.AnswerNotice.Pressed())
            Dismiss();
    }

    public static string Format(SaveNotice notice) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedText.GetCurrentLanguageText(notice.key), notice.args);

    /// <summary>The OK button: hides the card; the next notice, if any, shows on the next frame.</summary>
    public void Dismiss()
    {
        Showing = null;
        card?.SetActive(false);
    }
}
