namespace Heliox.Game;

/// <summary>The game's name as the program and its files use it.</summary>
public static class GameInfo
{
    public const string Name = "Heliox";
    public const string FolderName = "heliox";
}
