using WheelWorks.Engine;
using ZebFrame;

/// <summary>A development aid: when it starts it grants 10^24 money and, below level 100, raises the player 100 levels.</summary>
public sealed class Cheat : Component
{
    public static readonly BigInteger Money = new("1000000000000000000000000");

    protected override void Start()
    {
        if (!GameController.IsReady) return;
        Observer.Send(this, UniEventType.OnUpdateMoney, Money);
        if (GameController.GetLevel() < 100)
            for (int i = 0; i < 100; i++) GameController.Levelup();
    }
}
