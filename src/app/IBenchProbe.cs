using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Extra figures of the benchmark (physics time per step, for example). The benchmark calls
/// <see cref="Begin"/> once after the warm-up, just before the measured frames, and <see cref="End"/>
/// once after them; <see cref="End"/> reports each figure through <paramref name="figure"/> as a name
/// (lowercase words joined by '_') and a value. Register probes with <see cref="Bench.AddProbe"/>.
/// </summary>
public interface IBenchProbe
{
    void Begin(Engine engine);
    void End(Engine engine, int frames, Action<string, double> figure);
}
