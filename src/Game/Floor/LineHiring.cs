using WheelWorks.Game;
using System.Collections;
using WheelWorks.Engine;

/// <summary>
/// Hires hamsters for a line's empty work spots: once a period of game time, one spot picked at random among those
/// waiting gets a hamster and its claw unless its slot has one already, and leaves the waiting list either way. Also
/// keeps the hamsters out for the line (working, arriving or leaving), which show and hide with it.
/// </summary>
internal sealed class LineHiring(ProductLine line)
{
    /// <summary>Ids of the work spots waiting for a hamster, in order of addition.</summary>
    public readonly List<int> EmptySpots = new();
    /// <summary>Game time between two hires.</summary>
    public float Period = 1f;
    public readonly List<HamsterGenerator> Hamsters = new();

    /// <summary>The hiring loop, run by the line for as long as it exists.</summary>
    public IEnumerator Loop()
    {
        // One wait object for as long as the period stays the same.
        float pauseFor = Period;
        var pause = Wait.Seconds(pauseFor);
        while (true)
        {
            if (Period != pauseFor) pause = Wait.Seconds(pauseFor = Period);
            yield return pause;
            if (EmptySpots.Count == 0) continue;
            int id = EmptySpots[GameRandom.Range(0, EmptySpots.Count)];
            if (line.dic_products.TryGetValue(id, out var slot) && slot.staff == null) Hire(slot);
            EmptySpots.Remove(id);
        }
    }

    private void Hire(ProductItem slot)
    {
        if (line.hamsterGeneratorPrefab == null || line.clawGroup == null) return;
        var node = Pool.Take(line.hamsterGeneratorPrefab, line.canvas_hamster);
        var hamster = node.GetComponent<HamsterGenerator>();
        if (hamster == null) { Pool.Put(node); return; }
        var claw = line.clawGroup.Spawn(hamster, line);
        hamster.Initialize(slot, claw);
        GameContext.Channel.Publish(new HamsterHired());
    }
}
