using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A button whose icon fills up as it charges: the charge runs from 0 to 100, and the icon's UI image shows it
/// as its fill fraction. Nothing in the game sets the charge rate, so the button charges only through
/// <see cref="readyState"/>; <see cref="resetBtn"/> empties it.
///
/// Each frame: below 100 the charge grows by the rate × frame time and the button is not <see cref="ready"/>;
/// at 100 it is ready. Then the icon's fill is set to charge / 100.
/// </summary>
public sealed class SpecialButtonBehavior : Behaviour
{
    /// <summary>The icon: an object with a <see cref="UIImage"/> drawn with a fill.</summary>
    public SceneObject icon;
    /// <summary>The button is fully charged.</summary>
    public bool ready;

    /// <summary>The charge, 0 to 100.</summary>
    private float currentAmmount;
    /// <summary>Charge added per second; no operation sets it.</summary>
    private float speed;
    private UIImage iconImage;

    protected override void Tick()
    {
        if (currentAmmount < 100f)
        {
            currentAmmount += speed * Time.Delta;
            ready = false;
        }
        else ready = true;

        if (!Lookup.IsSet(iconImage)) iconImage = icon?.Get<UIImage>();
        if (iconImage != null) iconImage.fillAmount = currentAmmount / 100f;
    }

    /// <summary>Empties the charge.</summary>
    public void resetBtn() => currentAmmount = 0f;

    /// <summary>Fills the charge; the button stays ready until <see cref="resetBtn"/>.</summary>
    public void readyState()
    {
        currentAmmount = 100f;
        ready = true;
    }
}
