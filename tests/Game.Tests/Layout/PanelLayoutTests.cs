using WheelWorks.Engine;
using WheelWorks.Game.UI;

namespace WheelWorks.Game.Tests.Layout;

/// <summary>The panel kit's layout helpers: a vertical list with rows, a grid, a card fitting what it holds.</summary>
public class PanelLayoutTests
{
    private static Node Box(Node parent, string name, float w, float h)
    {
        var n = parent.AddChild(name);
        n.sizeDelta = new Vector2(w, h);
        return n;
    }

    [Fact]
    public void A_vertical_list_stacks_rows_downward_and_spreads_a_row_around_its_centre()
    {
        using var host = new EngineHost(new EngineOptions { LogToConsole = false });
        var card = host.ActiveScene.CreateRoot("Card");
        var a = Box(card, "A", 200, 80);
        var b = Box(card, "B", 100, 40);
        var c = Box(card, "C", 60, 60);
        var bottom = PanelLayout.VerticalList([[a], [b, c]], top: 100, spacing: 10, x: 5, rowGap: 20);
        Assert.Equal(new Vector2(5, 60), a.anchoredPosition);
        // The second row: 100 + 20 + 60 wide around x 5, as tall as its tallest (60), 10 below the first.
        Assert.Equal(new Vector2(5 - 90 + 50, 10 - 30), b.anchoredPosition);
        Assert.Equal(new Vector2(5 + 90 - 30, 10 - 30), c.anchoredPosition);
        Assert.Equal(-50f, bottom);
    }

    [Fact]
    public void A_grid_fills_rows_left_to_right_centred_and_a_card_fits_its_children()
    {
        using var host = new EngineHost(new EngineOptions { LogToConsole = false });
        var card = host.ActiveScene.CreateRoot("Card");
        var cells = Enumerable.Range(0, 5).Select(i => Box(card, $"Cell{i}", 1, 1)).ToList();
        PanelLayout.Grid(cells, 2, new Vector2(300, 120), new Vector2(30, 30), new Vector2(0, 10));
        Assert.Equal(new Vector2(-165, 160), cells[0].anchoredPosition);
        Assert.Equal(new Vector2(165, 160), cells[1].anchoredPosition);
        Assert.Equal(new Vector2(-165, -140), cells[4].anchoredPosition);
        Assert.All(cells, n => Assert.Equal(new Vector2(300, 120), n.sizeDelta));

        // The card holds the grid with 20 to spare on every side, symmetric about its centre.
        Assert.Equal(new Vector2(630 + 40, 2 * (160 + 60) + 40), PanelLayout.FitCard(card, 20));
        var bounds = PanelLayout.Bounds(card);
        Assert.Equal(new RectF(-335, -240, 670, 480), bounds);
    }
}
