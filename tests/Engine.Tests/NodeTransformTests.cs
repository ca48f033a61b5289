/*
 * Checks that what a node reports of its world transform is still right after a change to the node
 * or to its ancestors. The same tree is built twice: the warm one is read in full before the
 * change, the cold one only after it. Both get the same change through Apply, and their readings
 * must match exactly. No expected numbers are written down, because the cold tree is the
 * reference.
 */
namespace WheelWorks.Engine.Tests;

public class NodeTransformTests
{
    // root > mid > leaf, and a second parent for moves; values that make every part of the matrices count.
    private sealed record Tree(Node root, Node mid, Node leaf, Node other);

    /// <summary>
    /// Two calls must give equal trees, since readings are compared without tolerance. Both trees
    /// stand in the same scene under separate roots.
    /// </summary>
    private static Tree Build(TestHost t)
    {
        var root = t.Scene.CreateRoot("root");
        root.sizeDelta = new Vector2(400, 300);
        root.anchoredPosition = new Vector2(10, -20);
        var mid = root.AddChild("mid");
        mid.Stretch(12, 8, 20, 4);
        mid.localRotation = 15;
        mid.localScale = new Vector2(1.5f, 0.75f);
        var leaf = mid.AddChild("leaf");
        leaf.anchorMin = new Vector2(0.2f, 0.1f);
        leaf.anchorMax = new Vector2(0.6f, 0.9f);
        leaf.sizeDelta = new Vector2(-10, 6);
        leaf.pivot = new Vector2(0.25f, 0.75f);
        leaf.anchoredPosition = new Vector2(7, 3);
        leaf.localRotation = -30;
        var other = root.AddChild("other");
        other.anchoredPosition = new Vector2(-50, 40);
        other.localRotation = 90;
        other.sizeDelta = new Vector2(80, 60);
        return new Tree(root, mid, leaf, other);
    }

    /// <summary>
    /// The tuple is compared value by value, so one Assert.Equal covers five results. Calling it
    /// and dropping the result is how the warm tree gets read before the change.
    /// </summary>
    private static object Read(Node n) =>
        (n.worldRect, n.position, n.rotation, n.InverseTransformPoint(new Vector2(33, -17)), n.worldMatrix);

    /// <summary>
    /// An entry is one case label of ApplyOne, or several joined by ", then ".
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root size", "root moved", "mid rotated", "mid scaled", "mid stretched", "leaf pivot", "leaf anchors",
        "leaf size", "leaf rotated", "leaf scaled", "leaf moved in world", "leaf to other parent", "mid to other parent",
        // Changes on nodes already waiting to be worked out again.
        "mid rotated, then root size", "leaf pivot, then mid scaled", "mid to other parent, then other rotated",
    };

    /// <summary>
    /// "leaf pivot, then mid scaled" becomes two changes made in that order with no reading between
    /// them, so the second one meets nodes already out of date.
    /// </summary>
    private static void Apply(Tree x, string change)
    {
        foreach (var one in change.Split(", then ")) ApplyOne(x, one);
    }

    private static void ApplyOne(Tree x, string change)
    {
        switch (change)
        {
            case "root size": x.root.sizeDelta = new Vector2(500, 260); break;
            case "root moved": x.root.anchoredPosition = new Vector2(-3, 9); break;
            case "mid rotated": x.mid.localRotation = 40; break;
            case "mid scaled": x.mid.localScale = new Vector2(0.5f, 2f); break;
            case "mid stretched": x.mid.Stretch(1, 2, 3, 4); break;
            case "leaf pivot": x.leaf.pivot = new Vector2(1, 0); break;
            case "leaf anchors": x.leaf.SetAnchor(new Vector2(0.9f, 0.3f)); break;
            case "leaf size": x.leaf.sizeDelta = new Vector2(30, 40); break;
            case "leaf rotated": x.leaf.rotation = 120; break;
            case "leaf scaled": x.leaf.localScale = new Vector2(-1, 3); break;
            case "leaf moved in world": x.leaf.position = new Vector2(55, 66); break;
            case "leaf to other parent": x.leaf.SetParent(x.other, worldPositionStays: true); break;
            case "mid to other parent": x.mid.SetParent(x.other); break;
            case "other rotated": x.other.localRotation = -45; break;
            // A misspelt entry in Changes fails here instead of passing as a change that did
            // nothing.
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void What_a_node_keeps_of_its_world_transform_follows_every_change_above_and_in_it(string change)
    {
        using var t = new TestHost();
        // One tree is read before the change (everything it keeps is filled in), the other only after.
        var warm = Build(t);
        // The other node is read too, because some changes make it the new parent.
        foreach (var n in new[] { warm.root, warm.mid, warm.leaf, warm.other }) Read(n);
        Apply(warm, change);
        var cold = Build(t);
        Apply(cold, change);
        Assert.Equal(Read(cold.leaf), Read(warm.leaf));
        Assert.Equal(Read(cold.mid), Read(warm.mid));
        // Placing by world position goes through the parent's inverse.
        warm.leaf.position = cold.leaf.position = new Vector2(-12, 48);
        Assert.Equal(cold.leaf.localPosition, warm.leaf.localPosition);
    }
}
