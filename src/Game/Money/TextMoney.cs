using System.Collections;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>The balance label: re-reads the money ten times a second and writes it as "$ {0}" in unit notation.</summary>
public sealed class TextMoney : ZebBehavior
{
    public Text? text_money;
    public readonly object wait = Wait.Seconds(0.1f);

    protected override void Awake()
    {
        base.Awake();
        text_money = node.GetComponent<Text>();
    }

    // A routine dies with its component's disable, so it starts again whenever the label comes back.
    protected override void OnEnable() => StartRoutine(UpdateMoney());

    private IEnumerator UpdateMoney()
    {
        while (true)
        {
            yield return wait;
            if (text_money == null || GameController.userData == null) continue;
            // The balance changes about once a second: the text is made again only when the amount or the notation did.
            var money = GameController.GetMoney();
            var notation = AmountText.Current;
            if (_written && money == _shownMoney && notation == _shownNotation && ReferenceEquals(text_money.text, _shownText)) continue;
            _shownText = text_money.text = MoneyText.Of(money, spaced: true);
            (_shownMoney, _shownNotation, _written) = (money, notation, true);
        }
    }

    private BigInteger _shownMoney;
    private NumberNotation _shownNotation;
    private string? _shownText;
    private bool _written;
}
