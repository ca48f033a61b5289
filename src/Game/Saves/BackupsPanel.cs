using System.Globalization;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The Backups page of the settings: the kept backups (time, level, money), each restorable after a
/// confirmation, and Export and Import through one fixed file in the data directory (no file dialog is needed:
/// the page shows the file's path, and the player copies a save there to import it), and Copy save and Paste save
/// through the clipboard (the whole save as one line of text, pasted back through the same checks as an import).
/// </summary>
public sealed class BackupsPanel : NormalPanel
{
    public const string Title = "Backups";
    public const string RowFormat = "{0}  ·  {3}\nLevel {1}  ·  {2}";
    public const string NoBackups = "No backups yet. One is made at each start and after every 10 minutes of play.";
    public const string FileHint = "Export writes, and Import reads: {0}";
    public const string ConfirmRestore = "Restore the save of {0}? The current game is kept as a backup first. The game then restarts with the restored save.";
    public const string ConfirmImport = "Import the save from {0}? The current game is kept as a backup first. The game then restarts with the imported save.";
    public const string Exported = "Exported to {0}";
    public const string ExportFailed = "The export failed: {0}";
    public const string ImportFailed = "Nothing imported: {0}";
    public const string RestoreFailed = "Nothing restored: {0}";
    public const string ClosingNow = "Done. The game closes now; start it again to play this save.";
    public const string Restarting = "Restarting…";
    public const string NoDataDirectory = "This game keeps no files, so there is nothing to back up.";
    public const string Copied = "The save is on the clipboard ({0} characters).";
    public const string CopyFailed = "The save could not be put on the clipboard.";
    public const string ConfirmPaste = "Play the save from the clipboard? The current game is kept as a backup first. The game then restarts with the pasted save.";
    public const string PasteFailed = "Nothing pasted: {0}";
    public const string ClipboardEmpty = "the clipboard holds no text";

    public readonly List<(Node row, Text info, Button restore)> rows = new();
    public Text? empty;
    public Text? status;
    public Text? hint;
    public Node? confirm;
    public Text? confirmText;
    public Node? list;

    private Action? _confirmed;

    /// <summary>While it asks to restore or import, the page is a question: modal, not docked.</summary>
    public override bool modal => confirm?.activeSelf == true;
    private List<BackupInfo> _shown = new();

    public IReadOnlyList<BackupInfo> Shown => _shown;

    private static string T(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, LocalizedText.GetCurrentLanguageText(key), args);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (status != null) status.text = "";
        Refresh();
    }

    /// <summary>Reads the backups folder again and fills the rows.</summary>
    public void Refresh()
    {
        HideConfirm();
        var dir = host.DataDirectory;
        _shown = dir == null ? new List<BackupInfo>() : SaveBackups.List(dir);
        for (int i = 0; i < rows.Count; i++)
        {
            var (row, info, _) = rows[i];
            row.SetActive(i < _shown.Count);
            if (i < _shown.Count) info.text = T(RowFormat, When(_shown[i].time), _shown[i].level, MoneyText.Sign + _shown[i].money, Reason(_shown[i].reason));
        }
        if (empty != null)
        {
            empty.text = LocalizedText.GetCurrentLanguageText(dir == null ? NoDataDirectory : NoBackups);
            empty.node.SetActive(_shown.Count == 0);
        }
        if (hint != null) hint.text = dir == null ? "" : T(FileHint, SaveTransfer.DefaultFile(dir));
    }

    /// <summary>A backup's time as the player's local date and time, to the second.</summary>
    public static string When(long unixSeconds)
    {
        var utc = DateTime.UnixEpoch.AddSeconds(Math.Clamp(unixSeconds, 0, UserDataValidation.LatestTime));
        return TimeZoneInfo.ConvertTimeFromUtc(utc, TimeZoneInfo.Local).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>Why a backup was taken, in the player's language; "saved" for one that does not say (an older backup).</summary>
    public static string Reason(string? reason) => LocalizedText.GetCurrentLanguageText(reason switch
    {
        SaveBackups.AtStart => "at start",
        SaveBackups.Periodic => "every 10 minutes",
        SaveBackups.BeforeRestore => "before a restore",
        SaveBackups.BeforeImport => "before an import",
        _ => "saved",
    });

    /// <summary>The Restore button of row <paramref name="index"/>: asks first.</summary>
    public void AskRestore(int index)
    {
        if (Closing || index >= _shown.Count || SaveKeeper.Instance is not { } keeper) return;
        var backup = _shown[index];
        Ask(T(ConfirmRestore, When(backup.time)), () =>
        {
            string? fault;
            string text;
            try { text = File.ReadAllText(backup.path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { text = ""; }
            var record = SaveBackups.RecordOf(text, out fault, out _);
            if (record != null) fault = keeper.Replace(record, "restored");
            Say(fault == null ? Done(keeper) : T(RestoreFailed, fault));
        });
    }

    public void Export()
    {
        if (Closing || SaveKeeper.Instance is not { } keeper) return;
        HideConfirm();
        var (key, value) = keeper.Export();
        Say(T(key, value));
    }

    public void AskImport()
    {
        if (Closing || SaveKeeper.Instance is not { } keeper) return;
        if (keeper.DataDirectory is not { } dir) { Say(T(NoDataDirectory)); return; }
        var file = SaveTransfer.DefaultFile(dir);
        var record = SaveTransfer.ReadImport(file, out var fault);
        if (record == null) { HideConfirm(); Say(T(ImportFailed, fault)); return; }
        Ask(T(ConfirmImport, file), () =>
        {
            var why = keeper.Replace(record, "imported");
            Say(why == null ? Done(keeper) : T(ImportFailed, why));
        });
    }

    /// <summary>"Copy save": the whole save as one line on the clipboard.</summary>
    public void CopySave()
    {
        if (Closing || SaveKeeper.Instance is not { } keeper) return;
        HideConfirm();
        var (key, value) = keeper.CopyToClipboard();
        Say(T(key, value));
    }

    /// <summary>"Paste save": the clipboard's text, checked as an import is, played after a confirmation.</summary>
    public void AskPaste()
    {
        if (Closing || SaveKeeper.Instance is not { } keeper) return;
        if (keeper.DataDirectory == null) { Say(T(NoDataDirectory)); return; }
        var text = Clipboard.GetText();
        string fault = T(ClipboardEmpty);
        var record = string.IsNullOrWhiteSpace(text) ? null : SaveTransfer.ReadImportText(text, out fault);
        if (record == null)
        {
            HideConfirm();
            Say(T(PasteFailed, fault));
            return;
        }
        Ask(T(ConfirmPaste), () =>
        {
            var why = keeper.Replace(record, "pasted");
            Say(why == null ? Done(keeper) : T(PasteFailed, why));
        });
    }

    private static string Done(SaveKeeper keeper) => T(keeper.Restarting ? Restarting : ClosingNow);

    private void Ask(string question, Action yes)
    {
        _confirmed = yes;
        if (confirmText != null) confirmText.text = question;
        confirm?.SetActive(true);
        list?.SetActive(false);
    }

    /// <summary>The confirmation's OK.</summary>
    public void Confirm()
    {
        var action = _confirmed;
        HideConfirm();
        action?.Invoke();
    }

    public void HideConfirm()
    {
        _confirmed = null;
        confirm?.SetActive(false);
        list?.SetActive(true);
    }

    private void Say(string text)
    {
        if (status != null) status.text = text;
    }
}
