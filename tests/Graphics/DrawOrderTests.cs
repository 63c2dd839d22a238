/*
 * Holds DrawList to two promises: its Order equals a stable sort by space and then key, and it
 * skips the sorting work when a frame repeats the previous frame's sequence of keys. Fill plays
 * the part of one frame's drawables, Expected works out the right order independently, and
 * SortsDone shows whether the list sorted. One list lives through all frames of a test, since the
 * shortcut depends on what the frame before left behind.
 */
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Graphics;

public class DrawOrderTests
{
    /// <summary>One frame's drawables: each adds <c>count</c> quads with one space and key.</summary>
    private static void Fill(DrawList list, (DrawSpace Space, long Key, int Count)[] drawables)
    {
        list.Clear();
        int serial = 0;
        foreach (var (space, key, count) in drawables)
            for (int i = 0; i < count; i++)
                list.Add(new DrawCommand { Space = space, SortKey = key, SrcX = serial++ });
    }

    /// <summary>The drawing order found the slow way: a stable sort of all commands.</summary>
    private static int[] Expected(DrawList list)
    {
        var items = list.Items.ToArray();
        // LINQ's OrderBy and ThenBy are stable, so commands with equal space and key stay in the
        // order they were added. Three world commands with keys 2, 1, 2 give the indices 1, 0, 2.
        return Enumerable.Range(0, items.Length).OrderBy(i => items[i].Space).ThenBy(i => items[i].SortKey).ToArray();
    }

    [Fact]
    public void A_frame_with_the_same_keys_in_the_same_sequence_sorts_nothing_and_any_change_sorts_again()
    {
        const DrawSpace W = DrawSpace.World, S = DrawSpace.Screen;
        long K(int layer, int order) => DrawList.MakeSortKey(layer, order);
        // Each row is judged against the row before it, so moving or inserting one changes the
        // expected flags of its neighbours.
        var frames = new (string Why, bool Sorts, (DrawSpace, long, int)[] Drawables)[]
        {
            ("first frame", true, new[] { (S, K(0, 0), 3), (W, K(2, 0), 40), (W, K(1, 5), 1), (W, K(1, -5), 2), (W, K(2, 0), 1) }),
            ("tiles scroll: other counts, same keys", false, new[] { (S, K(0, 0), 3), (W, K(2, 0), 55), (W, K(1, 5), 1), (W, K(1, -5), 2), (W, K(2, 0), 1) }),
            ("a sprite changes its order", true, new[] { (S, K(0, 0), 3), (W, K(2, 0), 55), (W, K(1, 9), 1), (W, K(1, -5), 2), (W, K(2, 0), 1) }),
            ("the same again", false, new[] { (S, K(0, 0), 3), (W, K(2, 0), 7), (W, K(1, 9), 1), (W, K(1, -5), 2), (W, K(2, 0), 1) }),
            ("a drawable draws nothing: two runs of one key join", true, new[] { (S, K(0, 0), 3), (W, K(2, 0), 7), (W, K(2, 0), 1) }),
            ("a key moves to the other space", true, new[] { (W, K(0, 0), 3), (W, K(2, 0), 7), (W, K(2, 0), 1) }),
            ("nothing at all", true, Array.Empty<(DrawSpace, long, int)>()),
        };
        var list = new DrawList();
        long sorts = 0;
        foreach (var (why, sorts_, drawables) in frames)
        {
            Fill(list, drawables);
            // Order is read before SortsDone: Fill only clears and adds, so nothing earlier tells
            // the list that the frame is complete.
            Assert.True(Expected(list).SequenceEqual(list.Order.ToArray()), why);
            if (sorts_) sorts++;
            Assert.True(sorts == list.SortsDone, $"{why}: {list.SortsDone} sorts, expected {sorts}");
        }
    }

    [Fact]
    public void Random_pictures_come_out_in_stable_layer_order()
    {
        // The fixed seed repeats the same 50 frames in every run. Five layers times six orders
        // leave only 30 keys per space for up to 59 drawables, so equal keys are frequent and
        // stability is really tested; counts of 0 add drawables that draw nothing.
        var random = new System.Random(7);
        var list = new DrawList();
        for (int frame = 0; frame < 50; frame++)
        {
            var drawables = Enumerable.Range(0, random.Next(0, 60))
                .Select(_ => (random.Next(4) == 0 ? DrawSpace.Screen : DrawSpace.World, DrawList.MakeSortKey(random.Next(-2, 3), random.Next(-3, 3)), random.Next(0, 5)))
                .ToArray();
            Fill(list, drawables);
            Assert.Equal(Expected(list), list.Order.ToArray());
        }
    }
}
