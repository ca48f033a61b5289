using WheelWorks.Game;
using WheelWorks.Engine;

/// <summary>
/// One button of a group of which exactly one is selected (the languages). There is one group a game: the first
/// button of the run to start fills it with every selection button under its parent. A group left from another
/// scene (destroyed with it, or of an earlier run) is found again, so a reloaded scene gets a working group.
/// </summary>
public sealed class SelectionButton : Component, IPointerClickHandler
{
    internal sealed class State
    {
        public readonly List<SelectionButton> group = new();
    }

    private static State S => GameContext.Current.Part<State>();

    public static List<SelectionButton> group => S.group;

    public Image? btn;
    public Text? txt;
    public Color OnSelectedBtnColor = Color.White;
    public Color UnSelectBtnColor = Color.White;
    public Color OnSelectedTxtColor = Color.Black;
    public Color UnSelectTxtColor = Color.Black;
    public bool selected;

    protected override void Start()
    {
        EnsureGroup();
        SetState(selected);
    }

    private void EnsureGroup()
    {
        var scene = node.scene;
        if (group.Count > 0 && group.TrueForAll(b => !b.node.destroyed && b.node.scene == scene)) return;
        group.Clear();
        if (node.parent != null) group.AddRange(node.parent.GetComponentsInChildren<SelectionButton>(true));
        else group.Add(this);
    }

    public void SetState(bool state)
    {
        selected = state;
        if (btn != null) btn.color = state ? OnSelectedBtnColor : UnSelectBtnColor;
        if (txt != null) txt.color = state ? OnSelectedTxtColor : UnSelectTxtColor;
    }

    public void OnSelect()
    {
        EnsureGroup();
        foreach (var b in group) b.SetState(b == this);
    }

    public void OnPointerClick(PointerEventData e) => OnSelect();
}
