using WheelWorks.Game;
using WheelWorks.Engine;

/// <summary>
/// The ad-paid unlock offer of a closed line: placed once, when the line above it is open and the player's level
/// has come within three of the line's unlock level.
/// </summary>
internal sealed class LineAdOffer(ProductLine line)
{
    /// <summary>The offer has been placed on this line.</summary>
    public bool Placed;

    /// <summary>Places the offer when its time has come; run at start-up, when a closed line comes into view and on level and unlock events.</summary>
    public void Check()
    {
        // Line 0 has no line above it and is open from the first start.
        if (line.unlockCount > 0 || Placed || line.index <= 0) return;
        if (GameController.GetProductLineWheelCount(line.index - 1) == 0) return;
        if (GameAlgorithm.GetProductLineUnlockLevel(line.index) - GameController.GetLevel() < 3)
        {
            Placed = true;
            GameContext.Channel.Publish(new ADUnlockOfferAsked(line, new Vector2(52, -60)));
        }
    }
}
