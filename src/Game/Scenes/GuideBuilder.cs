using WheelWorks.Engine;
using WheelWorks.Game.Art;
using WheelWorks.Game.UI;

namespace WheelWorks.Game.Scenes;

/// <summary>
/// The tutorial layer above the floor and the bars: the flow guide's finger and tip, and the condition pointers
/// over the purchase buttons that exist in the scene. The guide hears the floor's start and hide requests on the channel.
/// </summary>
public static class GuideBuilder
{
    public const string TapKey = "TAP THE WHEEL";
    public const float HandTurn = 30f;
    public static readonly Vector2 HandSize = GuideArt.HandSize;
    public static readonly Vector2 PointerSize = new(84, 105);
    public const string FirstWheelPath = "Floor/FloorScroll/Content/Lines/ProductLine00/Slot0";

    public static Guide Build(Node canvas)
    {
        var node = canvas.AddChild("Guide");
        node.sizeDelta = new Vector2(1080, 1920);
        // Over the floor and the bars, under the pop-up panels.
        if (canvas.FindChild(PanelsBuilder.RootName) is { } panels) node.SetSiblingIndex(panels.siblingIndex);

        var finger = node.AddChild("Finger");
        var handNode = finger.AddChild("Hand");
        handNode.sizeDelta = HandSize;
        handNode.localRotation = HandTurn;
        var hand = handNode.AddComponent<Image>();
        hand.sprite = GuideArt.Hand;
        var animation = handNode.AddComponent<FingerAnimation>();
        animation.img = hand;
        // Pressed, the fingertip touches the centre of the frame (the wheel); at rest it hovers just off it.
        var tip = GuideArt.FingertipOffset(HandSize, HandTurn);
        handNode.anchoredPosition = -tip - FingerAnimation.ClickStroke;

        var tipNode = finger.AddChild("Tip");
        tipNode.anchoredPosition = new Vector2(290, 0);
        var bubble = UiKit.Picture(tipNode, GuideArt.Bubble);
        var text = tipNode.AddComponent<ZebFrame.LocalizedText>();
        text.text = TapKey;
        text.fontSize = 48;
        text.color = Palette.Outline;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var guideTip = finger.AddComponent<GuideTip>();
        guideTip.txt = text;
        guideTip.Fit();

        var follow = finger.AddComponent<GuideFollow>();
        follow.target = canvas.Find(FirstWheelPath);
        // Puts the swipe cue's fingertip on the left end of the delivery belt; its stroke runs right along it.
        var belt = WarehouseBuilder.Belt;
        var start = new Vector2(belt.xMin + 50, belt.center.Y);
        follow.slideBase = start - FingerAnimation.SlideRightStart - tip;

        var guide = node.AddComponent<Guide>();
        guide.finger = finger;

        BuildPointers(canvas);
        return guide;
    }

    /// <summary>Puts a condition pointer over each purchase button the scene has, and gives it to the button's owner.</summary>
    private static void BuildPointers(Node canvas)
    {
        if (canvas.Find("TopBar/Level")?.GetComponent<Experience>() is { } experience && canvas.Find("TopBar/Button_Levelup") is { } levelButton)
            experience.c_levelup = Pointer(levelButton, ConditionGuideType.Levelup, new Vector2(60, -70));

        if (canvas.FindChild("StorageUpgradeButton")?.GetComponent<StorageUpgradeUIEvent>() is { } storageUp)
            storageUp.c_upgrade = Pointer(storageUp.node, ConditionGuideType.StorageUp, new Vector2(70, -40));

        var randomBuff = canvas.scene?.roots.SelectMany(r => r.GetComponentsInChildren<RandomBuff>(true)).FirstOrDefault();
        if (randomBuff != null) randomBuff.c_randombuffShow = Pointer(randomBuff.node, ConditionGuideType.RandomBuff, new Vector2(60, -50));

        // The line-upgrade pointer over the first line's button, the line-unlock pointer over the second's.
        (string line, ConditionGuideType type)[] lineHints = [("ProductLine00", ConditionGuideType.ProductLineUp), ("ProductLine01", ConditionGuideType.UnlockProductLine)];
        foreach (var (lineName, type) in lineHints)
            if (canvas.Find("Floor/FloorScroll/Content/Lines/" + lineName)?.GetComponentInChildren<ProductLineUIEvent>(true) is { selfButton: not null } button)
                button.c_productup = Pointer(button.node, type, new Vector2(40, -60));

        if (canvas.Find("Floor/FloorScroll/Content/Lines/ProductLine00") is { } line0)
            foreach (var item in line0.GetComponentsInChildren<ProductItem>(true))
                if (item.costHolder != null) item.c_unlockWheel = Pointer(item.node, ConditionGuideType.UnlockWheel, new Vector2(60, -140));
    }

    /// <summary>An inactive pointer under <paramref name="over"/>; the hand's fingertip rests at <paramref name="at"/> plus the bob.</summary>
    public static Node Pointer(Node over, ConditionGuideType type, Vector2 at)
    {
        var n = over.AddChild("ConditionGuide_" + type);
        n.sizeDelta = PointerSize;
        n.localRotation = HandTurn;
        n.anchoredPosition = at - GuideArt.FingertipOffset(PointerSize, HandTurn);
        var img = UiKit.Picture(n, GuideArt.Hand);
        var pointer = n.AddComponent<ConditionGuide>();
        pointer.img = img;
        pointer.type = type;
        n.SetActive(false);
        return n;
    }
}
