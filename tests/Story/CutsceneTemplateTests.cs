/*
 * Loads a room written as map JSON through the engine's own loading path, with the CutManager
 * template placed in it, and plays its cutscene to the end with scripted keys. The real page files
 * and fonts are first copied into a temporary content root, so the text is measured with the real
 * font and pages. The test then follows one timeline: the box shows, its layout is measured, the
 * pages are tried for size, and presses close it.
 */
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Heliox.Tests.Rooms;
using Xunit;

namespace Heliox.Tests.Story;

/// <summary>The CutManager template placed in a room file: its wiring, its layout on the screen and its pages.</summary>
public class CutsceneTemplateTests
{
    /// <summary>
    /// Builds one class-typed property as the map format spells it, so the member names are the
    /// JSON keys and must keep their spelling. The name may be a path, such as
    /// CutsceneCanvas/DialogBox/CutsceneBehavior, to reach a behaviour on a child inside the
    /// template.
    /// </summary>
    private static object Class(string name, string type, object value) => new { name, type = "class", propertytype = type, value };

    [Fact]
    public void A_room_with_the_CutManager_template_shows_its_pages_in_a_box_that_holds_them_and_closes_through_it()
    {
        using var temp = new TempContent();
        foreach (var folder in new[] { CutscenePages.Folder, "fonts" })
            foreach (var f in Directory.GetFiles(Path.Combine(TempContent.RealRoot, folder)))
            {
                Directory.CreateDirectory(temp.PathOf(folder));
                File.Copy(f, temp.PathOf($"{folder}/{Path.GetFileName(f)}"));
            }
        // The template's hero = 2, level = 1 and gui = 3 are the ids of the first three points;
        // renumbering a point means changing its reference too.
        temp.WriteRoom("scene_0", MapJson.Map(16, 9, layers: new[]
        {
            MapJson.Objects(
                MapJson.Point(1, "LevelDetails", 8, 8, "LevelDetails", Class("LevelDetails", "LevelDetails", new { currentSceneName = "scene_0" })),
                MapJson.Point(2, "Hero", 40, 120, "", Class("PlayerMovement", "PlayerMovement", new { speed = 50 })),
                MapJson.Point(3, "Canvas", 8, 8, "", Class("HudProbe", "HudProbe", new { })),
                MapJson.Point(4, "", 8, 8, "CutManager",
                    Class("CutsceneManager", "CutsceneManager", new { hero = 2, level = 1, gui = 3 }),
                    Class("CutsceneCanvas/DialogBox/CutsceneBehavior", "CutsceneBehavior", new { textFile = "cutscene_0" }),
                    Class("CutsceneCanvas/Cutscene/Picture/UIImage", "UIImage", new { sprite = "story:panel_1" }),
                    Class("CutsceneCanvas/DialogBox/CutsceneIconSwitcher", "CutsceneIconSwitcher", new { switchPos = "0,9,2,9" }))),
        }));

        var keys = new ScriptedKeys();
        var engine = new Heliox.Platform.Engine(temp.Source(), content: temp.Content) { InputSource = keys };
        engine.Scene.Add(StateRig.Record());
        Assert.True(engine.LoadRoomNow("scene_0"), engine.LastRoomError);
        void Frames(int n) { for (int i = 0; i < n; i++) engine.RunFrame(StateRig.Frame); }

        Frames(61);
        var box = engine.Scene.Find("DialogBox");
        Assert.NotNull(box);
        Assert.True(engine.Scene.Find("Hero").Get<PlayerMovement>().onhold);
        Assert.True(engine.Scene.Find("Canvas").Get<HudProbe>().hidden > 0);
        var picture = engine.Scene.Find("Picture");
        Assert.Equal("story:panel_1", picture.Get<UIImage>().sprite.Name);

        // The picture fills the top of the screen and the box the bottom; the text sits inside the box's edges.
        Frames(1);
        var boxRect = box.Get<UIImage>().Rect;
        var textarea = box.FindChild("Text").Get<UIText>();
        // Picture and box meet at y 96 without overlapping. The text area is inset 8 at the sides
        // (16 - 8) and 6 above and below (102 - 96, and 144 - 138).
        Assert.Equal(new ScreenRect(16, 0, 224, 96), picture.Get<UIImage>().Rect);
        Assert.Equal(new ScreenRect(8, 96, 240, 48), boxRect);
        Assert.Equal(new ScreenRect(16, 102, 224, 36), textarea.Rect);
        Assert.True(engine.Scene.Find("Icon").ActiveSelf); // page 0 is the engineer's

        // Every page of the file fits the text area, unwrapped.
        var cb = box.Get<CutsceneBehavior>();
        Assert.Equal(CutscenePages.Load(temp.Content, "cutscene_0").Length, cb.strings.Length);
        (string typed, int shown) = (textarea.text, textarea.visibleCharacters);
        // Taking off the typing limit makes the measurement cover whole pages. The typed text and
        // count saved above are put back after the loop, because the typewriter is still at work
        // on its page and the presses below continue from there.
        textarea.visibleCharacters = -1;
        foreach (var page in cb.strings)
        {
            textarea.text = page;
            Assert.True(textarea.Relayout());
            // A page with one line break must lay out as two lines; a third would mean that a line
            // was too wide and wrapped.
            Assert.Equal(page.Split('\n').Length, textarea.Layout.LineCount);
            Assert.True(textarea.Layout.Height <= textarea.Rect.H && textarea.Layout.Width <= textarea.Rect.W, page);
        }
        (textarea.text, textarea.visibleCharacters) = (typed, shown);

        // The key is down for one frame and up for the next, so each round is a new press. The
        // limit of 40 rounds, 80 frames, turns a box that never closes into a failed check instead
        // of an endless loop.
        for (int i = 0; i < 40 && box.ActiveInHierarchy; i++)
        {
            keys.Press(engine.Time.FrameCount + 1, Key.Space);
            Frames(2);
        }
        Assert.False(box.ActiveInHierarchy);
        Assert.True(engine.Scene.Find("HeroVariables").Get<HeroVariables>().cutscene_0);
        Assert.False(engine.Scene.Find("Hero").Get<PlayerMovement>().onhold);
    }
}
