/*
 * Builds the prologue room in code and checks its path from the hidden box to the next title room.
 * introAnimationBehavior reveals the box and touch area after 3 s, IntroDialog types its two pages
 * and takes presses or touches, and the last one starts the title fade. The fade's target is its
 * own room unless a NextScene object names another.
 */
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Story;

/// <summary>The title sequence's prologue: the dialog revealed after 3 s, its typing, and the fade to the next title room.</summary>
public class IntroDialogTests
{
    /// <summary>
    /// The fade's own room and the one NextScene names are different on purpose, so the room
    /// reached tells which of the two was used. Both are empty rooms, there to be loaded.
    /// </summary>
    private static CodeRooms Rooms(bool withNextScene = true) => new CodeRooms()
        .Add("scene_00", s =>
        {
            s.Add(StateRig.TitleFade("scene_enter"));
            if (withNextScene)
            {
                var next = new SceneObject("NextScene");
                next.AddBehaviour(new NextSceneBehavior { next_scene = "scene_enter_double" });
                s.Add(next);
            }
            var canvas = new SceneObject("PrologueCanvas");
            canvas.AddBehaviour(new Canvas());
            var box = new SceneObject("DialogBox");
            var text = new SceneObject("Text");
            var textarea = text.AddBehaviour<UIText>();
            text.AttachTo(box);
            var arrow = new SceneObject("Arrow");
            arrow.AttachTo(box);
            var button = new SceneObject("TouchArea");
            button.AttachTo(canvas);
            box.AddBehaviour(new AudioSource());
            box.AddBehaviour(new IntroDialog { textarea = textarea, strings = new[] { "Heliox was built.", "Then it broke." }, arrow = arrow, click = StoryRig.Click });
            box.AttachTo(canvas);
            canvas.AddBehaviour(new introAnimationBehavior { txtBox = text, invButton = button, dialogBox = box });
            s.Add(canvas);
        })
        .Add("scene_enter", _ => { })
        .Add("scene_enter_double", _ => { });

    [Fact]
    public void The_prologue_appears_after_3_s_types_silently_and_its_end_fades_to_the_room_NextScene_names()
    {
        var w = StoryRig.Start(Rooms(), "scene_00");
        var box = w.FindEvenInactive("DialogBox");
        // At 60 frames a second, 179 frames are just short of 3 s and the 180th completes them,
        // which pins the reveal to one frame.
        w.Run(179);
        Assert.False(box.ActiveInHierarchy);
        Assert.False(w.FindEvenInactive("TouchArea").ActiveSelf);
        w.Run(1);
        Assert.True(box.ActiveInHierarchy);
        Assert.True(w.FindEvenInactive("TouchArea").ActiveSelf);

        var dialog = box.Get<IntroDialog>();
        var arrow = box.FindChild("Arrow");
        var text = box.FindChild("Text").Get<UIText>();
        // Presses in the lead-in second are not taken: no arrow over the empty box, no page passed unseen.
        w.RunSeconds(0.3f);
        w.Press(Key.Z);
        w.Press(Key.Space);
        Assert.False(arrow.ActiveSelf);
        Assert.Equal((0, ""), (dialog.stringIndex, text.ShownText ?? ""));
        // Together with the 0.3 s above this passes the lead-in second, so typing is under way;
        // the arrow stays hidden because the page is not yet complete.
        w.RunSeconds(0.9f);
        Assert.False(arrow.ActiveSelf);
        // A skip shows the whole page at once, with its arrow.
        w.Press(Key.Z);
        Assert.Equal("Heliox was built.", text.ShownText);
        Assert.True(arrow.ActiveSelf);
        // Further frames must not let the typewriter carry on from where the skip caught it and
        // shorten the page again.
        w.Run(3);
        Assert.Equal("Heliox was built.", text.ShownText);
        // The clip is assigned yet never counted as played, so the silence comes from the dialog
        // and not from a missing sound.
        Assert.Same(StoryRig.Click, box.Get<AudioSource>().clip);
        Assert.Equal(0, w.Sounds().Count("click"));

        w.Press(Key.Space);
        Assert.Equal(1, dialog.stringIndex);
        // A touch acts like a press: the first completes page two, and the second passes the last
        // page and starts the fade.
        dialog.TouchedScreen();
        w.Run(1);
        dialog.TouchedScreen();
        w.Run(1);
        var fade = w.Find("FadeCanvas").Get<Fading>();
        Assert.Equal("scene_enter_double", fade.nextLevelName);
        Assert.True(fade.panel.ActiveSelf);
        int frames = w.RunUntilRoomChanges();
        Assert.InRange(frames, 29, 31); // the title fade loads 0.5 s after it starts
        Assert.Equal("scene_enter_double", w.Room);
    }

    [Fact]
    public void Without_NextScene_the_end_fades_to_the_title_fade_s_own_room()
    {
        var w = StoryRig.Start(Rooms(withNextScene: false), "scene_00");
        // 4.5 s cover the 3 s wait and the lead-in second. Two pages then take at most four
        // presses, one to complete and one to pass each, and the 1 s after them outlasts the 0.5 s
        // fade.
        w.RunSeconds(4.5f);
        for (int i = 0; i < 4; i++) w.Press(Key.Space);
        w.RunSeconds(1);
        Assert.Equal("scene_enter", w.Room);
    }

    [Fact]
    public void hideDialog_hides_the_prologue_box_its_text_and_its_touch_area()
    {
        var w = StoryRig.Start(Rooms(), "scene_00");
        // The box has to be up first, or the checks would hold without hideDialog doing anything.
        // They read ActiveSelf because the text would count as inactive in the hierarchy as soon
        // as its box is hidden.
        w.RunSeconds(3.5f);
        w.FindEvenInactive("PrologueCanvas").Send("hideDialog");
        Assert.False(w.FindEvenInactive("DialogBox").ActiveSelf);
        Assert.False(w.FindEvenInactive("Text").ActiveSelf);
        Assert.False(w.FindEvenInactive("TouchArea").ActiveSelf);
    }
}
