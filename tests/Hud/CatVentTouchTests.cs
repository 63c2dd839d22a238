using System.Globalization;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Store;
using Xunit;

namespace Heliox.Tests.Hud;

/// <summary>
/// The Cat vent (scene_35) played with the on-screen controls only: the stick runs the Cat and the jump button
/// makes the Cat jump, while the switched-off hero stays where it was and nothing is logged as missing.
/// </summary>
public class CatVentTouchTests
{
    private static string At(System.Numerics.Vector2 p) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)p.X},{(int)p.Y}");

    [Fact]
    public void The_stick_runs_the_cat_and_the_jump_button_lifts_it()
    {
        using var save = new TempFolder();
        var session = new GameSession(RunOptions.Parse(new[] { "--headless", "--touch", "--room", "scene_35", "--seed", "5", "--save-dir", save["save"] }), TextWriter.Null);
        var warnings = new List<string>();
        var before = Log.Sink;
        Log.Sink = line => { lock (warnings) warnings.Add(line); };
        try
        {
            // the room is in and uncovered (the fade takes the touches until then), the cat on the floor a step
            // short of the hidden spikes
            for (int i = 0; i < 120; i++) session.RunFrame(1f / 60f);
            var scene = session.Engine.Scene;
            var cat = scene.Find("Cat");
            var hero = scene.FindEvenInactive("Hero");
            Assert.NotNull(cat);
            Assert.False(hero.ActiveSelf);
            var stick = scene.Find("Joystick").Get<UIRect>().Rect.Centre;
            var jump = scene.Find("JumpBtn").Get<UIRect>().Rect.Centre;
            var heroAt = hero.Position;
            var start = cat.Position;

            long f = session.Engine.Time.FrameCount;   // script frames are the engine's
            session.InputSource = new ScriptedInput(InputScript.Parse($"""
                {f + 1} touch:1:{At(stick)} 1
                {f + 2} touch:1:{At(stick + new System.Numerics.Vector2(14, 0))} 1
                {f + 16} touch:1:{At(stick)} 0
                {f + 22} touch:2:{At(jump)} 1
                {f + 24} touch:2:{At(jump)} 0
                """, "vent_touch.txt"));
            for (int i = 0; i < 21; i++) session.RunFrame(1f / 60f);
            var ran = cat.Position;
            Assert.True(ran.X > start.X + 10, $"the stick ran the cat from {start.X} only to {ran.X}");
            Assert.Equal(1f, cat.LocalScale.X);

            float top = ran.Y;
            for (int i = 0; i < 20; i++) { session.RunFrame(1f / 60f); top = Math.Max(top, cat.Position.Y); }
            Assert.True(top > ran.Y + 16, $"the jump button lifted the cat from {ran.Y} only to {top}");

            Assert.Equal(heroAt, hero.Position);
            Assert.False(hero.ActiveSelf);
            lock (warnings) Assert.DoesNotContain(warnings, w => w.Contains("ButtonCall on 'JumpBtn'"));
        }
        finally
        {
            Log.Sink = before;
            session.Shutdown();
        }
    }
}
