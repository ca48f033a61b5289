using WheelWorks.Engine;

/// <summary>
/// The two-page consent dialog. Page one accepts (the dialog goes away) or declines (page two); page two
/// agrees after all or quits. The links show the privacy and terms pages above the dialog (each with a link to its
/// address). Nothing is stored here;
/// the <see cref="ConsentMemory"/> beside it remembers an accepted consent.
/// Its pages and buttons are found by name under its node when it is created.
/// </summary>
public sealed class EUAgreement : Component
{
    public Node? m_MainPanel;
    public Node? m_ContinuePanel;
    public Button? m_ContinueBut;
    public Button? m_CloseBut;
    public Button? m_AgreeBut;
    public Button? m_ExitBut;
    public Button? privacyTextButton;
    public Button? ServiceTextButton;

    protected override void Awake()
    {
        m_MainPanel = node.Find("Background_0");
        m_ContinuePanel = node.Find("Background_1");
        m_ContinueBut = FindButton(m_MainPanel, "ContinueButton");
        m_CloseBut = FindButton(m_MainPanel, "CloseButton");
        m_AgreeBut = FindButton(m_ContinuePanel, "AgreeBut");
        m_ExitBut = FindButton(m_ContinuePanel, "ExitBut");
        privacyTextButton = FindButton(m_MainPanel, "Message_1/TextPrivacy");
        ServiceTextButton = FindButton(m_MainPanel, "Message_1/TextService");

        m_ContinueBut?.onClick.AddListener(Continue);
        m_CloseBut?.onClick.AddListener(Close);
        m_AgreeBut?.onClick.AddListener(Agree);
        m_ExitBut?.onClick.AddListener(Exit);
        privacyTextButton?.onClick.AddListener(OpenPrivacy);
        ServiceTextButton?.onClick.AddListener(OpenService);
    }

    private Button? FindButton(Node? page, string path)
    {
        var button = page?.Find(path)?.GetComponent<Button>();
        if (button == null) Log.Warning($"EUAgreement: no button \"{path}\" under {(page == null ? "a missing page" : page.name)}");
        return button;
    }

    public void Continue() => Destroy(node);

    public void Close()
    {
        m_ContinuePanel?.SetActive(true);
        m_MainPanel?.SetActive(false);
    }

    public void Agree()
    {
        m_ContinuePanel?.SetActive(false);
        m_MainPanel?.SetActive(true);
        Destroy(node);
    }

    public void Exit() => App.Quit();

    /// <summary>The privacy page inside the game, above the dialog; its link opens the address.</summary>
    public void OpenPrivacy() => OpenPage(WheelWorks.Game.Scenes.PanelsBuilder.PrivacyTemplate());

    public void OpenService() => OpenPage(WheelWorks.Game.Scenes.PanelsBuilder.TermsTemplate());

    private void OpenPage(Prefab template)
    {
        var parent = node.parent ?? node;
        Instantiate(template, parent).anchoredPosition = Vector2.Zero;
    }
}
