using System.Globalization;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The warehouse's upgrade button: it and the panel's buy button are usable exactly when the next warehouse level
/// is affordable (re-checked one frame after every money event), it jitters while usable, and a tap opens the
/// upgrade panel whatever its look. Its caption shows the warehouse level.
/// </summary>
[Subscribe(UniEventType.OnUpdateMoney, UniEventType.OnStorageUpgrade, UniEventType.OnLanguageChanged)]
public sealed class StorageUpgradeUIEvent : ZebBehavior, IPointerClickHandler
{
    public const string JitterClip = "ButtonJitter_ani";
    public const string LevelFormat = "Lv. {0}";

    public StorageUpgrade? st_upgrade;
    public Button? btn_grade;
    public Button? btn_levelup;
    public Text? txt;
    public Text? txt_fixed;
    public Text? txt_panelContent;
    public Node? c_upgrade;
    public ClipPlayer? btnAnimation;

    protected override void Start()
    {
        if (!GameController.IsReady)
        {
            enabled = false;
            return;
        }
        btnAnimation = node.Find("BtnImg")?.GetComponent<ClipPlayer>();
        UpdateLevel();
        CheckLevelupCost();
        if (txt != null && btnAnimation != null) txt.node.SetParent(btnAnimation.node, true);
    }

    public bool CheckLevelupCost()
    {
        bool affordable = GameController.GetMoney() >= GameAlgorithm.GetStorageLevelCost(GameController.GetStorageLevel());
        // The caption lists are made only for a button whose look changes (the call leaves one in that state alone).
        if (btn_grade != null && btn_grade.interactable != affordable) UIUtility.SetButtonInteraction(affordable, btn_grade, Texts(txt, txt_fixed), null);
        if (btn_levelup != null && btn_levelup.interactable != affordable) UIUtility.SetButtonInteraction(affordable, btn_levelup, Texts(txt_panelContent), null);
        if (!GameController.GetConditionStorageUp() && c_upgrade != null) c_upgrade.SetActive(affordable);
        CheckBtnAnimtion(btn_grade?.interactable == true);
        return affordable;
    }

    private static Text[] Texts(params Text?[] texts) => texts.Where(t => t != null).ToArray()!;

    public void CheckBtnAnimtion(bool isPlay) => WheelWorks.Game.UI.ButtonJitter.Set(btnAnimation, JitterClip, isPlay);

    private void UpdateLevel()
    {
        if (txt != null)
            txt.text = string.Format(CultureInfo.InvariantCulture, LocalizedText.GetCurrentLanguageText(LevelFormat), GameController.GetStorageLevel() + 1);
    }

    public void OnPointerClick(PointerEventData e) => Open();

    public void Open()
    {
        if (st_upgrade == null) return;
        st_upgrade.Show();
        st_upgrade.UpdateUI();
    }

    private NextFrameCall? _checkNextFrame;

    public override void UniEventHandler(UniEventArgs arg)
    {
        if (!isActiveAndEnabled) return;
        switch (arg.eventType)
        {
            case UniEventType.OnUpdateMoney:
                (_checkNextFrame ??= new NextFrameCall(this, () => CheckLevelupCost())).Request();
                break;
            case UniEventType.OnStorageUpgrade:
            case UniEventType.OnLanguageChanged:
                UpdateLevel();
                break;
        }
    }
}
