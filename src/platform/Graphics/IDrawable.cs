namespace Heliox.Platform;

/// <summary>
/// A behaviour that puts quads into the frame's picture (sprites, tile grids, UI pieces, particles).
/// The drawing system calls <see cref="Draw"/> on every live one, once a frame, after the after-update steps.
/// </summary>
public interface IDrawable
{
    void Draw(DrawList list);
}
