using WheelWorks.Engine;

namespace WheelWorks.Game;

/// <summary>
/// Pays the time in which the game did not run: the absence since the last save at start-up, and any later
/// wall-clock gap between two frames. The amount goes to the offline offer, which is never lost: a new absence adds
/// to the amount still waiting, and an untaken offer is kept with every save and offered again at the next start.
/// One per controller; it reads and changes the game's record through the controller's operations.
/// </summary>
internal sealed class OfflinePay(ControllerState state, Func<IOfflineOffer?> panel)
{
    /// <summary>A wall-clock gap between two frames longer than this is time away (the game did not run).</summary>
    public const double AwayGapSeconds = 60;
    /// <summary>Preference key of the offline offer that was shown and not yet taken, written with every save.</summary>
    public const string WaitingOfferKey = PrefsKeys.OfflineOffer;

    /// <summary>The wall clock at the last frame (or return check), to find the gaps in which no frame ran.</summary>
    private double _lastFrameWall;
    /// <summary>Time away found while a video played, paid when it ends.</summary>
    private long _awayDeferred;
    /// <summary>An offer the last run left untaken, offered again with this run's first offer.</summary>
    private BigInteger _carried = 0;

    /// <summary>Time away found and not yet paid (a video was playing): a save stamps the record that much earlier.</summary>
    public long Deferred => _awayDeferred;

    /// <summary>The amount on offer and not yet taken: the panel's, or the one carried from the last run.</summary>
    public BigInteger Waiting => _carried + (panel()?.Waiting ?? 0);

    /// <summary>At the end of start-up: takes over the offer the last run left and starts watching for gaps from now.</summary>
    public void Begin()
    {
        _carried = ReadWaitingOffer();
        _lastFrameWall = WallClock.UtcSeconds;
    }

    /// <summary>One frame after start-up: offers the carried offer on its own when the absence paid nothing.</summary>
    public void OfferCarried()
    {
        if (_carried != 0 && !ADS.ADSPlaying) OfferTimeAway(0);
    }

    /// <summary>
    /// Pays the time in which no frame ran (the machine asleep, the process stopped): a wall-clock gap of more
    /// than <see cref="AwayGapSeconds"/> since the last frame, counted only past the last save so that a clock
    /// set back and forth pays nothing twice. While a video plays it waits for the video to end.
    /// </summary>
    public void CheckTimeAway()
    {
        if (state.userData == null || state.startupFailed) return;
        var now = WallClock.UtcSeconds;
        var gap = now - _lastFrameWall;
        if (gap > AwayGapSeconds && state.userData.lastTime != 0)
        {
            long away = UserData.NowSeconds() - (long)Math.Round(_lastFrameWall, MidpointRounding.AwayFromZero);
            away = Math.Min(away, GameController.GetSaveDataInterval());
            if (away > 0) _awayDeferred += away;
        }
        _lastFrameWall = now;
        if (_awayDeferred > 0 && !ADS.ADSPlaying)
        {
            var away = _awayDeferred;
            _awayDeferred = 0;
            PayTimeAway(away);
        }
    }

    /// <summary>Offers the earnings of the time since the last save (the game was closed); runs once at start-up.</summary>
    public void OfflineProfitCount()
    {
        if (state.userData.lastTime == 0 || ADS.ADSPlaying || GameController.GetSaveDataInterval() <= 0) return;
        PayTimeAway(UserData.NowSeconds() - state.userData.lastTime);
    }

    /// <summary>
    /// Offers the earnings of <paramref name="away"/> seconds in which the game did not run, with the running
    /// double boost counting twice and running down by the same time; then saves.
    /// </summary>
    private void PayTimeAway(long away)
    {
        // The time away is 64-bit and capped before it is narrowed: past the offline limit plus the longest
        // double boost a record may hold, more time away changes nothing.
        long cap = (long)GameAlgorithm.MaxOfflineProfitHours() * 3600 + UserDataValidation.MaxDoubleDurationSeconds;
        int a = (int)Math.Clamp(away, 0, Math.Min(cap, int.MaxValue / 2));
        int d = state.userData.doubleDuration;
        GameController.AddDoubleBuffDuration(-a);
        int seconds = d < a ? a + d : 2 * a;
        if (state.userData.doubleDuration < 0)
        {
            GameController.DoubleCountReset();
            GameController.DoubleDurationReset();
        }
        var p = GetOfflineProfit(seconds);
        if (p == 0) return;
        OfferTimeAway(p, OfflineReturn.Note(away, seconds, p));
        GameController.SaveUserData();
    }

    /// <summary>Opens the offline offer with <paramref name="p"/> added to whatever is still on offer: an offer is never lost.</summary>
    private void OfferTimeAway(BigInteger p, OfflineAway? ret = null)
    {
        var total = p + Waiting;
        if (total > OfferLimit())
        {
            Log.Info($"The offline offer of {total} is held to {OfferLimit()}, what the longest absence pays at this level");
            total = OfferLimit();
        }
        var offer = panel();
        if (offer == null)
        {
            Log.Warning($"Offline earnings of {total} not offered: there is no offline panel");
            return;
        }
        _carried = 0;
        if (ret is { } r) offer.NoteAway(r);
        offer.Initialize(total);
        offer.Show();
    }

    /// <summary>Keeps the untaken offer in the preferences, or removes the key when nothing waits.</summary>
    public static void WriteWaitingOffer(BigInteger waiting)
    {
        if (waiting > 0) Prefs.SetString(WaitingOfferKey, waiting.ToString());
        else Prefs.DeleteKey(WaitingOfferKey);
    }

    private static BigInteger ReadWaitingOffer()
    {
        if (!Prefs.HasKey(WaitingOfferKey)) return 0;
        var text = Prefs.GetString(WaitingOfferKey);
        var shown = text.Length > 40 ? text[..40] + "…" : text;
        BigInteger amount;
        try { amount = new BigInteger(text); }
        // Digits past the number type's range are more than any offer.
        catch (ArithmeticException) when (text.Length > 0 && text.All(char.IsAsciiDigit)) { amount = OfferLimit() + 1; }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException or ArithmeticException) { amount = 0; }
        if (amount > OfferLimit())
        {
            Log.Warning($"The saved offline offer '{shown}' is more than the longest absence pays at this level; {OfferLimit()} is offered");
            return OfferLimit();
        }
        if (amount > 0) return amount;
        Log.Error($"The saved offline offer '{shown}' is not an amount; it is dropped");
        return 0;
    }

    /// <summary>The most an offline offer holds: what the longest absence pays at the current level.</summary>
    public static BigInteger OfferLimit() => GetOfflineProfit(GameAlgorithm.MaxOfflineProfitHours() * 3600);

    /// <summary>About 1.65 % of the current level's need per whole minute away, capped at the offline limit.</summary>
    public static BigInteger GetOfflineProfit(int seconds) => GameController.GetCurrentLevelupNeed() * OfflinePerMille(seconds) / 1000;

    /// <summary>The per-mille share of the level need that <paramref name="seconds"/> away earn, in 32-bit float steps.</summary>
    public static int OfflinePerMille(int seconds)
    {
        int s = Math.Clamp(seconds, 0, GameAlgorithm.MaxOfflineProfitHours() * 3600);
        int m = s / 60;
        float share = m * 0.0165f;
        float perMille = share * 1000f;
        return (int)perMille;
    }
}
