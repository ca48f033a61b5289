using WheelWorks.Game;
using WheelWorks.Engine;

/// <summary>The offline-earnings offer the controller opens when the player comes back.</summary>
public interface IOfflineOffer
{
    void Initialize(BigInteger profit);
    void Show();
    /// <summary>The amount shown and not yet taken; 0 when nothing waits.</summary>
    BigInteger Waiting => 0;

    /// <summary>The return behind the next <see cref="Initialize"/>: its time away, counted time, cap and amount.</summary>
    void NoteAway(OfflineAway away) { }
}

/// <summary>The rating prompt; <see cref="Initialize"/> returns false when it declines to open now.</summary>
public interface IRatingPrompt
{
    bool Initialize();
}

/// <summary>A pack of goods the warehouse launches onto the delivery conveyor; carried by the pack template's root.</summary>
public interface IPack
{
    void Initialize(BigInteger amount, Storage storage, float scale, float fill);
    /// <summary>How far the pack has travelled from the warehouse.</summary>
    float DistanceFrom(Storage s);
}

