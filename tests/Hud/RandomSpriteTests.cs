/*
 * Checks that RandomSprite picks from its list by the engine's seed. Looks() loads a room of
 * twelve decorations under a given seed and returns their sprite names in scene order, which the
 * test compares between runs.
 */
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Hud;

/// <summary>A decoration takes a random look of its list, the same for the same seed; a chosen index shows on the UI image.</summary>
public class RandomSpriteTests
{
    private static string[] Looks(ulong seed)
    {
        var rooms = new CodeRooms().Add("deco", s =>
        {
            var looks = new List<Sprite> { s.Engine.Content.GetSprite("fx:blood_0"), s.Engine.Content.GetSprite("fx:blood_1"), s.Engine.Content.GetSprite("fx:blood_2"), s.Engine.Content.GetSprite("fx:blood_3") };
            for (int i = 0; i < 12; i++)
            {
                var o = new SceneObject("Rock" + i);
                o.AddBehaviour<SpriteRenderer>();
                o.AddBehaviour(new RandomSprite { sprites = looks });
                s.Add(o);
            }
        });
        // A new engine for each call starts the draws afresh, so nothing carries over from an
        // earlier run.
        var e = new Heliox.Platform.Engine(rooms, seed: seed);
        Assert.True(e.LoadRoomNow("deco"));
        return e.Scene.Objects.Select(o => o.Get<SpriteRenderer>().sprite.Name).ToArray();
    }

    [Fact]
    public void Decorations_take_random_looks_repeatable_by_seed()
    {
        var a = Looks(3);
        Assert.Equal(a, Looks(3));
        // The seed is fixed, so this outcome repeats on each run and does not depend on luck.
        Assert.True(a.Distinct().Count() > 1, "twelve draws gave a single look");
        Assert.All(a, n => Assert.StartsWith("fx:blood_", n));
    }
}
