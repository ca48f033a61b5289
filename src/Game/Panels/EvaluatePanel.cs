using WheelWorks.Game;
using System.Globalization;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The rating prompt: one to five stars. Five lead to the store page; fewer lead to a suggestion form and stop
/// the prompt for good. Offered at most six times in a player's life and at most once every five minutes of
/// game time in a run. Having rated stops the timer and the new-hamster offers, not the prompt itself.
/// </summary>
[Subscribe(UniEventType.OnLanguageChanged)]
public sealed class EvaluatePanel : NormalPanel, IRatingPrompt
{
    internal sealed class State
    {
        public EvaluatePanel? Instance;
    }

    private static State S => GameContext.Current.Part<State>();

    public override bool modal => true;

    public const float MinSecondsBetween = 300f;
    public const int MaxShowCount = 5;
    public const string FeedbackFile = "feedback.txt";

    /// <summary>The prompt of the running game scene (the builder sets it).</summary>
    public static EvaluatePanel? Instance { get => S.Instance; set => S.Instance = value; }

    public Text? txt_Eva;
    public List<Image> stars = new();
    public Sprite? starEmpty;
    public Sprite? starOn;
    public Node? btn_next;
    public Node? btn_eva;
    public Node? input;
    public Node? btn_send;
    public Node? grid;
    public Text? context;
    public Node? finger;
    public string str_five = "";
    public string str_nofive = "";
    public string str_init = "";
    public double lastShowingTime;
    public string txt_noFiveStar = "";
    public string txt_fiveStar = "";
    public bool isFiveStar;
    /// <summary>The suggestion field of the form.</summary>
    public TextField? field;

    /// <summary>Which message <see cref="context"/> shows: 0 the question, 1 thanks, 2 thanks and the suggestion request.</summary>
    private int _message;

    public bool Initialize()
    {
        if (GameController.GetEvaluateShowCount() > MaxShowCount) return false;
        double now = Time.time;
        if (lastShowingTime != 0 && now - lastShowingTime <= MinSecondsBetween)
        {
            Log.Error("五分钟内激活过");
            Log.Warning(((float)(now - lastShowingTime)).ToString(CultureInfo.InvariantCulture));
            return false;
        }
        InitUI();
        Show();
        lastShowingTime = now;
        GameController.EvaluateShowCounter();
        return true;
    }

    public void InitUI()
    {
        UpdateText();
        ClearStar();
        btn_send?.SetActive(false);
        input?.SetActive(false);
        grid?.SetActive(true);
        btn_eva?.SetActive(false);
        btn_next?.SetActive(false);
        context?.node.SetActive(true);
        _message = 0;
        ShowTexts();
        isFiveStar = false;
        finger?.SetActive(true);
        if (field != null) field.value = "";
    }

    public void UpdateText()
    {
        str_five = LocalizedText.GetCurrentLanguageText("Thank you for your support.");
        str_nofive = LocalizedText.GetCurrentLanguageText("Thank you for your support write a suggestion.");
        str_init = LocalizedText.GetCurrentLanguageText("What do you  think of our game.");
        txt_noFiveStar = LocalizedText.GetCurrentLanguageText("SUGGESTION");
        txt_fiveStar = "GOOGLE PLAY";
    }

    private void ShowTexts()
    {
        if (context != null) context.text = _message switch { 1 => str_five, 2 => str_nofive, _ => str_init };
        if (txt_Eva != null && _message != 0) txt_Eva.text = isFiveStar ? txt_fiveStar : txt_noFiveStar;
    }

    public void ClearStar()
    {
        foreach (var s in stars) s.sprite = starEmpty;
    }

    public void SetStar(int index)
    {
        if (Closing) return;
        if (finger is { activeSelf: true }) finger.SetActive(false);
        if (isFiveStar) return;
        if (index == 4)
        {
            isFiveStar = true;
            _message = 1;
        }
        else
        {
            GameController.HideEvaluate();
            _message = 2;
        }
        ShowTexts();
        ClearStar();
        for (int i = 0; i <= index && i < stars.Count; i++) stars[i].sprite = starOn;
        btn_eva?.SetActive(true);
        btn_next?.SetActive(true);
    }

    public void Evaluate()
    {
        if (Closing) return;
        if (isFiveStar)
        {
            App.OpenUrl(GameSettings.Current.StoreUrl);
            Log.Error("评分引导!");
            GameController.SetUserEvaluted();
            closer?.Close();
            return;
        }
        grid?.SetActive(false);
        btn_eva?.SetActive(false);
        btn_next?.SetActive(false);
        context?.node.SetActive(false);
        input?.SetActive(true);
        btn_send?.SetActive(true);
    }

    /// <summary>The "later" button: closes the prompt.</summary>
    public void Later()
    {
        if (!Closing) closer?.Close();
    }

    /// <summary>The form's send: appends the suggestion, stamped with the UTC time, to the feedback file, then closes.</summary>
    public void Send()
    {
        if (Closing) return;
        var text = field?.value.Trim() ?? "";
        if (text.Length > 0) StoreFeedback(text);
        closer?.Close();
    }

    private static void StoreFeedback(string text)
    {
        var dir = EngineHost.Current?.DataDirectory;
        if (dir == null)
        {
            Log.Warning("Suggestion not stored: there is no data directory");
            return;
        }
        var stamp = DateTimeOffset.FromUnixTimeMilliseconds((long)(WallClock.UtcSeconds * 1000)).UtcDateTime;
        var block = string.Format(CultureInfo.InvariantCulture, "[{0:yyyy-MM-dd HH:mm:ss} UTC]\n{1}\n\n", stamp, text);
        try { File.AppendAllText(Path.Combine(dir, FeedbackFile), block, TextFiles.Utf8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Suggestion not stored: {e.Message}");
        }
    }

    public override void UniEventHandler(UniEventArgs arg)
    {
        if (arg.eventType != UniEventType.OnLanguageChanged) return;
        UpdateText();
        ShowTexts();
    }
}

/// <summary>One tappable star of the rating prompt.</summary>
public sealed class EvaluateStar : Component, IPointerClickHandler
{
    public int index;
    public EvaluatePanel? evaluate;

    public void OnPointerClick(PointerEventData e) => evaluate?.SetStar(index);
}

/// <summary>Where the floor asks for the rating prompt after presenting a new hamster.</summary>
public static class RatingHooks
{
    /// <summary>The lines after whose new hamster the prompt may follow.</summary>
    public static readonly int[] showingEvaluateIndex = [3, 8, 12, 16, 20];

    /// <summary>Offers the prompt after the new hamster of <paramref name="lineIndex"/>; whether it opened.</summary>
    public static bool AskFromNewHamster(int lineIndex)
    {
        if (Array.IndexOf(showingEvaluateIndex, lineIndex) < 0 || GameController.GetUserEvalute()) return false;
        var panel = EvaluatePanel.Instance;
        return panel != null && panel.node is { destroyed: false } && panel.Initialize();
    }
}
