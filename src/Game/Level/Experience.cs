/*
 * Drives the level display from two bus events and the stored values in GameController, keeping no
 * experience count of its own. Start wires the button, and an experience event schedules
 * LevelCheck, which decides on the next frame whether the button is usable. UpdateUI then reads
 * that button state for the jitter, so it has to run after the button is set. A level-up skips the
 * wait and turns the button off at once.
 */
using System.Collections;
using System.Globalization;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The player level in the top bar: the level label, the experience bar and the level-up button, which
/// becomes usable (and jitters) once the experience meets the current level's need.
/// </summary>
[Subscribe(UniEventType.OnUpdateExperience, UniEventType.OnLevelup)]
public sealed class Experience : ZebBehavior
{
    public const string JitterClip = "ButtonJitter_ani";
    public const string ButtonImagePath = "Button_Levelup/BtnImg";
    /// <summary>The level (0-based) at which the rating prompt is asked to open.</summary>
    public const int RatingLevel = 6;

    public Text? txt_level;
    public Progress? progress;
    public Button? btn_levelup;
    public Text? txt_levelup;
    public Node? c_levelup;
    public IRatingPrompt? evaluatePanel;
    public ClipPlayer? btnAnimation;

    /// <summary>Raised when the usable level-up button is pressed; the level-up panel listens to it.</summary>
    public readonly UIEvent onLevelupClick = new();

    protected override void Start()
    {
        if (!GameController.IsReady)
        {
            enabled = false;
            return;
        }
        var image = node.parent?.Find(ButtonImagePath);
        btnAnimation = image?.GetComponent<ClipPlayer>();
        // The caption becomes a child of the button image so that it moves with the jitter; true
        // keeps its place on screen.
        if (image != null && txt_levelup != null) txt_levelup.node.SetParent(image, true);
        btn_levelup?.onClick.AddListener(onLevelupClick.Invoke);
        StartRoutine(LevelCheck());
        UpdateUI();
    }

    public int ProgressPercent() => GameController.GetExpPercent();

    /// <summary>
    /// Waits a frame, then reads the percentage afresh, so several events in one frame end in the
    /// same result.
    /// </summary>
    private IEnumerator LevelCheck()
    {
        yield return null;
        if (btn_levelup != null)
        {
            if (ProgressPercent() >= 100)
            {
                UIUtility.SetButtonInteraction(true, btn_levelup, Captions(), null);
                if (!GameController.GetConditionLevelup() && c_levelup != null) c_levelup.SetActive(true);
            }
            else UIUtility.SetButtonInteraction(false, btn_levelup, Captions(), null);
        }
        UpdateUI();
    }

    private Text[] Captions() => txt_levelup == null ? [] : [txt_levelup];

    public void UpdateUI()
    {
        CheckBtnAnimtion(btn_levelup?.interactable == true);
        if (progress != null)
            Tweens.PooledTo(progress, static p => p.Value, static (p, v) => p.Value = v, ProgressPercent() / 100f, 0.3f);
        // The stored level counts from 0, so a stored 6 is shown as 7.
        if (txt_level != null)
            txt_level.text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", LocalizedText.GetCurrentLanguageText("Level"), GameController.GetLevel() + 1);
    }

    public void CheckBtnAnimtion(bool isPlay) => WheelWorks.Game.UI.ButtonJitter.Set(btnAnimation, JitterClip, isPlay);

    public override void UniEventHandler(UniEventArgs arg)
    {
        base.UniEventHandler(arg);
        // Start disables the component when the game data is not ready; this check then keeps
        // events from touching the unwired button.
        if (!isActiveAndEnabled) return;
        switch (arg.eventType)
        {
            case UniEventType.OnUpdateExperience:
                StartRoutine(LevelCheck());
                break;
            case UniEventType.OnLevelup:
                if (btn_levelup != null) UIUtility.SetButtonInteraction(false, btn_levelup, Captions(), null);
                UpdateUI();
                // Equality, not a minimum: the prompt is asked for only by a level-up event that
                // finds the stored level at exactly 6.
                if (GameController.GetLevel() == RatingLevel) evaluatePanel?.Initialize();
                break;
        }
    }
}
