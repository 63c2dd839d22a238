namespace Heliox.Platform;

/// <summary>
/// Marks a class whose code the game's own content never runs (a reader of file forms it does not use): the
/// <see cref="CodeWarmer"/> leaves it to its first use, so neither it nor the libraries it calls into are loaded
/// and compiled ahead of need.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
internal sealed class ColdCodeAttribute : Attribute
{
}
