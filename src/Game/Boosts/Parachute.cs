using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// One parachute crate: the aircraft crosses the top of the view and drops the crate, which sinks under its
/// umbrella to below the bottom edge. Both clips run on real time. A tap opens the reward panel and takes the
/// crate away; a crate nobody taps leaves by itself at the end of its fall.
/// </summary>
public sealed class Parachute : ZebBehavior, IPointerClickHandler
{
    public const string UmbrellaClip = "random_umbrella";
    public const string AircraftClip = "aircraft_01_ani";

    public RandomEventPanel? panel;
    public ClipPlayer? ani;
    public ClipPlayer? ani_rotate;
    private bool gone;

    /// <summary>Tapped or fallen out: the crate is on its way out.</summary>
    public bool Gone => gone;

    public void Initialize(RandomEventPanel panel)
    {
        this.panel = panel;
        if (ani != null) StartRoutine(ZebExtension.Play(ani, UmbrellaClip, false, Out));
        if (ani_rotate != null) StartRoutine(ZebExtension.Play(ani_rotate, AircraftClip, false, null));
    }

    public void OnPointerClick(PointerEventData e) => Open();

    /// <summary>What a tap does: the reward panel computes its offer, and the crate is gone.</summary>
    public void Open()
    {
        if (gone) return;
        gone = true;
        panel?.Initialize();
        Destroy(node);
    }

    /// <summary>Takes the crate away without a reward.</summary>
    public void Out()
    {
        if (gone) return;
        gone = true;
        Destroy(node);
    }
}
