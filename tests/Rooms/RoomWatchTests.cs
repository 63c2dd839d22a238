using System.Text.Json.Nodes;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.CommandLine;
using Heliox.Tests.Store;
using Xunit;

namespace Heliox.Tests.Rooms;

/// <summary>
/// --watch and the room picker of --debug, on a copy of the real content: an edit of the current room's file is
/// seen within a second with the hero kept where it stood, a broken edit keeps the game and the last good room with
/// the checker's message on screen, and the picker goes to the room chosen.
/// </summary>
[Collection(SharedRegistries.Name)]
public class RoomWatchTests
{
    private static void CopyContent(string to)
    {
        var from = Content.FindRoot();
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private static void Frames(GameSession s, int n) { for (int i = 0; i < n; i++) s.RunFrame(1f / 60f); }

    [Fact]
    public void An_edited_room_is_loaded_again_within_a_second_keeping_the_hero_and_a_broken_edit_keeps_the_last_good_room()
    {
        using var dir = new TempFolder();
        CopyContent(dir["content"]);
        var roomFile = dir["content/rooms/scene_4.tmj"];
        var session = new GameSession(new RunOptions { Headless = true, Watch = true, Room = "scene_4", ContentDir = dir["content"], SaveDir = dir["save"] }, TextWriter.Null);
        var scene = session.Engine.Scene;
        Frames(session, 30);
        float deskX = scene.Find("Desk_1").Position.X;
        var hero = scene.Find("Hero");
        hero.Position += new System.Numerics.Vector2(40, 0);
        Frames(session, 2);
        var heroAt = hero.Position;
        session.Engine.Store.SetInt("hearts", 3);

        var map = JsonNode.Parse(File.ReadAllText(roomFile))!;
        foreach (var layer in map["layers"]!.AsArray())
            foreach (var o in layer!["objects"]?.AsArray() ?? new JsonArray())
                if ((string)o!["name"] == "Desk_1") o["x"] = (double)o["x"] + 24;
        File.WriteAllText(roomFile, map.ToJsonString());
        Frames(session, 60);
        Assert.Equal(1, session.Watch.Reloads);
        var desk = scene.Find("Desk_1");
        Assert.Equal(deskX + 24, desk.Position.X, 3);
        var heroNow = scene.Find("Hero");
        Assert.NotSame(hero, heroNow);
        Assert.InRange(heroNow.Position.X - heroAt.X, -2f, 2f);
        Assert.Equal(3, session.Engine.Store.GetInt("hearts"));

        // A broken edit: the message names the file, the room and the game go on.
        foreach (var layer in map["layers"]!.AsArray())
            foreach (var o in layer!["objects"]?.AsArray() ?? new JsonArray())
                if ((string)o!["name"] == "Desk_1") { o["type"] = "NoSuchTemplate"; o.AsObject().Remove("class"); }
        File.WriteAllText(roomFile, map.ToJsonString());
        Frames(session, 60);
        Assert.Equal(2, session.Watch.Reloads);
        var shown = session.Engine.Messages.History.Last();
        Assert.StartsWith("rooms/scene_4.tmj: ", shown);
        Assert.Contains("'Desk_1' (id 27): class: unknown tem", shown);  // the checker's line (cut to fit the screen)
        Assert.Same(desk, scene.Find("Desk_1"));
        Frames(session, 30);
        Assert.False(session.Finished);
        Assert.Equal(2, session.Watch.Reloads);   // the broken file is not tried again until it changes
        session.Shutdown();
    }

    [Fact]
    public void The_room_picker_of_debug_runs_lists_every_room_and_goes_to_the_one_chosen()
    {
        using var dir = new TempFolder();
        var player = new Heliox.Tests.Game.MenuInput();
        var session = new GameSession(new RunOptions { Headless = true, Debug = true, Room = "scene_4", SaveDir = dir["save"] }, TextWriter.Null);
        session.InputSource = player;
        void Key(Key k) { player.Keys.Add(k); Frames(session, 1); player.Keys.Remove(k); Frames(session, 1); }
        Frames(session, 10);
        var picker = session.Engine.RoomPicker;
        Key(RoomPicker.OpenKey);
        Assert.True(picker.IsOpen);
        Assert.Equal(session.Engine.Rooms.Names.Count(), picker.Rooms.Count);
        Assert.Equal("scene_4", picker.Rooms[picker.Selected]);
        Key(Heliox.Platform.Key.Down);
        string next = picker.Rooms[picker.Selected];
        Assert.NotEqual("scene_4", next);
        long before = session.Engine.Time.FrameCount;
        float heroY = session.Engine.Scene.Find("Hero").Position.Y;
        Frames(session, 20);  // the game stands still while the picker is open
        Assert.Equal(heroY, session.Engine.Scene.Find("Hero").Position.Y);
        Key(Heliox.Platform.Key.Enter);
        Assert.False(picker.IsOpen);
        Assert.Equal(next, session.Engine.RoomName);
        session.Shutdown();

        // Without --debug the key does nothing.
        var plain = new GameSession(new RunOptions { Headless = true, Room = "scene_4", SaveDir = dir["save2"] }, TextWriter.Null);
        plain.InputSource = player;
        player.Keys.Add(RoomPicker.OpenKey);
        Frames(plain, 2);
        Assert.False(plain.Engine.RoomPicker.IsOpen);
        plain.Shutdown();
    }
}
