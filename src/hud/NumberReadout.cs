using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A number of up to three digits, drawn with digit sprites beside a sign, that floats from <see cref="idlePos"/> to
/// <see cref="targetPos"/> at <see cref="speed"/> units a second, stays 1 s and hides. The damage and boost readouts
/// are this with their own show operation and, in the room data, their own sprites and sign.
///
/// <see cref="sprites"/>: index 0 to 8 show the digits 1 to 9, index 9 shows 0, index 10 is blank. A number below 10
/// shows in <see cref="firstDigit"/> alone, 3.5 units further right; below 100, tens and ones; up to 999, hundreds,
/// tens and ones. Numbers below 1 show 0 and numbers above 999 show 999.
///
/// Lifecycle: when first enabled it stands at <see cref="targetPos"/>, blank and hidden, and remembers both markers'
/// first places (so its first frame already starts a hide timer). A show puts the markers back there first, so a
/// second show restarts the float; the hide timer of an earlier showing still runs out 1 s after its arrival.
/// </summary>
public abstract class NumberReadout : Behaviour
{
    public const float StaySeconds = 1f;
    public const float SingleDigitShift = 3.5f;
    public const int Blank = 10;

    public Sprite[] sprites = Array.Empty<Sprite>();
    public SceneObject sign;
    public SceneObject firstDigit;
    public SceneObject secondDigit;
    public SceneObject thirdDigit;
    [Required] public SceneObject idlePos;
    [Required] public SceneObject targetPos;
    public int speed;

    private bool disabled;
    private Vector2 originPos, originTarget;

    protected override void OnFirstEnabled()
    {
        if (targetPos != null) Owner.Position = targetPos.Position;
        ShowAll(Blank, Blank, Blank);
        SetShown(false);
        if (idlePos != null) originPos = idlePos.Position;
        if (targetPos != null) originTarget = targetPos.Position;
    }

    /// <summary>Shows <paramref name="n"/> (0 to 999) and starts its float.</summary>
    protected void Show(int n)
    {
        if (idlePos == null || targetPos == null) return;
        n = Math.Clamp(n, 0, 999);
        idlePos.Position = originPos;
        targetPos.Position = originTarget;
        if (n < 10)
        {
            ShowAll(DigitSprite(n), Blank, Blank);
            var shift = new Vector2(SingleDigitShift, 0);
            idlePos.Position += shift;
            targetPos.Position += shift;
        }
        else if (n < 100) ShowAll(DigitSprite(n / 10), DigitSprite(n % 10), Blank);
        else ShowAll(DigitSprite(n / 100), DigitSprite(n / 10 % 10), DigitSprite(n % 10));
        Owner.Position = idlePos.Position;
        SetShown(true);
        disabled = false;
    }

    /// <summary>The sprite index of a digit: 1–9 at 0–8, 0 at 9.</summary>
    public static int DigitSprite(int d) => d == 0 ? 9 : d - 1;

    protected override void Tick()
    {
        if (targetPos == null) return;
        var here = Owner.Position;
        var aim = targetPos.Position;
        if (!Motion.SamePoint(here, aim)) Owner.Position = Motion.MoveTowards(here, aim, speed * Time.Delta);
        else if (!disabled)
        {
            disabled = true;
            StartRoutine(hide());
        }
    }

    private IEnumerator<Wait> hide() => hiding.Steps();

    private readonly KeptRoutine hiding;

    protected NumberReadout() => hiding = new KeptRoutine(StaySeconds, () => SetShown(false));

    private void ShowAll(int a, int b, int c)
    {
        Digit(firstDigit, a);
        Digit(secondDigit, b);
        Digit(thirdDigit, c);
    }

    private void Digit(SceneObject place, int index)
    {
        if (place == null || (uint)index >= (uint)sprites.Length) return;
        place.Get<ISpriteTarget>()?.ShowSprite(sprites[index]);
    }

    private void SetShown(bool on)
    {
        sign?.SetActive(on);
        firstDigit?.SetActive(on);
        secondDigit?.SetActive(on);
        thirdDigit?.SetActive(on);
    }
}
