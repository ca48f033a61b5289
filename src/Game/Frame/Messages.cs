using WheelWorks.Engine;

// The messages of the game's channel (EngineHost.Channel, GameContext.Channel), besides the event bus: each is
// published by one part and heard by the parts built around it, in the order they subscribed. Listeners that are
// components subscribe with themselves as the owner and stop hearing when they are destroyed.

/// <summary>Asks the tutorial to start its next step (the guide listens).</summary>
public readonly record struct GuideStartAsked;

/// <summary>Asks the tutorial to hide its prompt if it is at <paramref name="step"/> (the guide listens).</summary>
public readonly record struct GuideHideAsked(int step);

/// <summary>The tutorial hid its prompt; <paramref name="step"/> is the step as it was before it advanced.</summary>
public readonly record struct GuideHidden(int step);

/// <summary>A wheel's revolution paid while its line is in view: its floating money text shows the line's profit.</summary>
public readonly record struct WheelMoneyText(ProductItem wheel);

/// <summary>A pack nears the delivery point: its floating money text, at a world position, in a layer (null: the default).</summary>
public readonly record struct PackMoneyText(BigInteger amount, Vector2 at, Node? layer);

/// <summary>A closed line in view asks for its ad-unlock offer at a position in the line.</summary>
public readonly record struct ADUnlockOfferAsked(ProductLine line, Vector2 at);

/// <summary>A tap on a closed line (its unlock panel opens).</summary>
public readonly record struct ClosedLineTapped(ProductLine line);

/// <summary>Asks for the rating panel, which may decline.</summary>
public readonly record struct RatingPanelAsked;

/// <summary>A line hired a hamster for one of its work spots.</summary>
public readonly record struct HamsterHired;

/// <summary>The controller's start-up is done with the record: the start-up statistics reports run.</summary>
public readonly record struct StartupReported;

/// <summary>The tuning tables were refused at start-up; <paramref name="message"/> names the resource and its fault.</summary>
public readonly record struct StartupFailed(string message);

/// <summary>The player level rose to <paramref name="level"/> (counted from 0).</summary>
public readonly record struct LevelRaised(int level);

/// <summary>The UI scale changed.</summary>
public readonly record struct UiScaleChanged;

/// <summary>A line's unlock level was looked up (the "unlock" data record), with the line index.</summary>
public readonly record struct LineUnlockLookedUp(int line);

/// <summary>A progression level started, e.g. "Level-1" for a new save record.</summary>
public readonly record struct ProgressionStarted(string levelName);

/// <summary>Escape (or the controller's Start) with no panel open over the floor: the menu opens unless a dialog takes it.</summary>
public readonly record struct MenuAsked;

/// <summary>A line came into view (<see cref="ProductLine.InViewAction"/> forwards here).</summary>
public readonly record struct LineInView(ProductLine line);

/// <summary>A line left the view (<see cref="ProductLine.OutViewAction"/> forwards here).</summary>
public readonly record struct LineOutOfView(ProductLine line);

/// <summary>The ad simulator began a video at an ad place (the view opens its overlay).</summary>
public readonly record struct AdVideoStarted(int place);

/// <summary>The ad simulator's video ended; true when it ran to the end and earned its reward.</summary>
public readonly record struct AdVideoEnded(bool rewarded);

/// <summary>The income meter's figure, once a second after it has settled.</summary>
public readonly record struct IncomeMeasured(BigInteger perSecond);

/// <summary>The line panel checked its state: the payback and flow lines follow it.</summary>
public readonly record struct LinePanelRefreshed(ProductLineUpgrade panel);
