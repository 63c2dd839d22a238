using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A walk through every room of the content folder (<c>--tour N</c>), for measuring what the whole game's
/// content costs: N frames in each room, in name order from the start room, each room loaded as any room
/// load is. After each room one line gives its number in the walk, its name (and the room the game is in,
/// when the game went on to another) and the memory figures of <see cref="MemoryFigures.Line"/>.
/// Without --frames the walk ends after the last room; with it, the walk goes round again (each round
/// in an order shuffled from the seed, its own numbers, so the game's random draws stay as they are) until
/// the frames are run. At the end the full account of <see cref="MemoryFigures.Write"/> follows.
/// </summary>
public sealed class RoomTour
{
    private readonly string[] rooms;
    private readonly int framesPerRoom;
    private readonly bool roundAgain;
    private readonly Random order;
    private int index;
    private int framesHere;

    /// <param name="rooms">The rooms, in name order.</param>
    /// <param name="start">The first room (the walk goes on from it, round to the rooms before it).</param>
    public RoomTour(IReadOnlyList<string> rooms, string start, int framesPerRoom, bool roundAgain, ulong seed)
    {
        int at = Math.Max(0, IndexOf(rooms, start));
        this.rooms = rooms.Skip(at).Concat(rooms.Take(at)).ToArray();
        this.framesPerRoom = framesPerRoom;
        this.roundAgain = roundAgain;
        order = new Random(unchecked((int)seed ^ (int)(seed >> 32)));
    }

    /// <summary>The rooms the walk goes through, in this round's order.</summary>
    public IReadOnlyList<string> Rooms => rooms;

    /// <summary>Where the line after each room goes (none: no lines).</summary>
    public TextWriter Output { get; set; }

    /// <summary>Rooms left behind so far.</summary>
    public int RoomsVisited { get; private set; }

    /// <summary>True once the last room of a walk without --frames has had its frames.</summary>
    public bool Done { get; private set; }

    /// <summary>After each frame: once the room has had its frames, the next one is asked for.</summary>
    public void AfterFrame(Engine engine)
    {
        if (Done || rooms.Length == 0 || ++framesHere < framesPerRoom) return;
        framesHere = 0;
        RoomsVisited++;
        var room = rooms[index];
        Output?.WriteLine($"tour {RoomsVisited} {room}{(engine.RoomName == room ? "" : $" (now in {engine.RoomName})")}  {MemoryFigures.Line()}");
        if (++index == rooms.Length)
        {
            if (!roundAgain) { Finish(); return; }
            index = 0;
            order.Shuffle(rooms);
        }
        engine.LoadRoom(rooms[index]);
    }

    /// <summary>Ends the walk with the full memory account (<see cref="MemoryFigures.Write"/>), the game's window still open.</summary>
    public void Finish()
    {
        if (Done) return;
        Done = true;
        if (Output != null) MemoryFigures.Write(Output);
    }

    private static int IndexOf(IReadOnlyList<string> list, string name)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == name) return i;
        return -1;
    }
}
