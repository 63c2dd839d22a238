/*
 * Scripts two legs as ordered lists of stays, each pairing a room name with a lambda that builds
 * that room's moves from the bot it is given. OpeningLegsTests hands a list to LegBot only when
 * recording is asked for; the ordinary test run replays the recorded input file, so a changed
 * number here has no effect on it until the leg is recorded again. The two legs are chained: the
 * save that recording leg A writes as "b" is the store leg B starts from, so re-recording A can
 * also unsettle B. No state is kept here; progress is read through the bot's Record.
 */
using Heliox.Platform;
using Heliox.Tests.Bosses;

namespace Heliox.Tests.Playthrough;

using Stay = LegBot.Stay;

/// <summary>
/// The routes of the critical path's first two legs, room by room, for <see cref="LegBot"/>: (a) from the title's
/// new game through the opening, the potion and the green key, the green lock, the gamma corridor, the drone and
/// the double jump, down the drop to the station in 15; (b) from that save back through the hub and the root
/// shaft to the beta gardens, the camp, the bridge and the Cat vent's blue key, back to the camp's station.
/// Places are the rooms' cells: <see cref="X"/> is a column's middle.
/// </summary>
public static class OpeningLegs
{
    /// <summary>The middle of column <paramref name="col"/> of a room's map, in units.</summary>
    public static float X(float col) => col * 16 + 8;

    /// <summary>
    /// Joins the steps end to end in argument order: SelectMany takes a step's first item only once
    /// the step before it has run out, so swapping two arguments swaps the moves. The argument
    /// expressions themselves are evaluated together, before the joined sequence is read. That is
    /// why a condition on the game goes in as a lambda, such as () =&gt; b.Record.cutscene_0: a
    /// plain value would be read once, ahead of the room's first move, and could not change while
    /// the step waits. With no arguments the result is an empty sequence.
    /// </summary>
    private static IEnumerable<int> Steps(params IEnumerable<int>[] steps) => steps.SelectMany(s => s);

    /// <summary>
    /// Order matters, since scene_2, scene_4 and scene_15 each come up twice with different moves,
    /// and the test compares the rooms passed through in sequence; its two intro cutscene rooms
    /// have no stay here. Positions are units, not columns: the station at 264 is column 16, as 16
    /// * 16 + 8 = 264. The paired M taps in scene_11 are checked too, as the test expects the map
    /// to have been seen there and at the leg's end. The last stay has no Exit because the leg must
    /// end in scene_15 with its save written, early enough for the test's own M press at frame
    /// 18970.
    /// </summary>
    public static IEnumerable<Stay> LegA() =>
    [
        new("scene_enter", b => Steps(b.UntilFrame(30), b.Tap(Key.Enter)), WithHero: false),
        new("scene_0", b => Steps(
            b.Until(() => b.Record.cutscene_0, what: "the start room's cutscene"),
            b.Note("the crate"), b.Go(280), b.Jump(304),
            b.Note("the pit"), b.Go(336), b.Go(346), b.Jump(400),
            b.Note("the machine block"), b.Go(436), b.Jump(470),
            b.Exit(true))),
        new("scene_1", b => Steps(
            b.Note("the crates"), b.Go(246), b.Jump(264), b.Jump(288),
            b.Note("the pit"), b.Go(330), b.Go(346), b.Jump(396),
            b.Note("the pen's walker"), b.Go(404), b.Jump(424), b.UntilClear(432, 496, 600),
            b.Note("the scaffold and the roof"), b.Jump(456), b.Go(470), b.Jump(506), b.UntilClear(500, 620, 600),
            b.Note("the door's walker"), b.Go(630), b.UntilClear(620, 780, 600),
            b.Exit(true))),
        new("scene_4", b => Steps(
            b.Note("the step"), b.Go(296), b.Jump(320),
            b.Note("the planks"), b.Go(312), b.Jump(285), b.Go(250), b.Jump(222), b.Go(232), b.Jump(256),
            b.Note("the upper floor"), b.Go(246), b.Jump(212),
            b.Exit(false))),
        new("scene_2", b => Steps(
            b.Until(() => b.Record.cutscene_1, what: "the root shaft's cutscene"),
            b.Note("the bump"), b.Go(428), b.Jump(400),
            b.Note("the planks"), b.Go(372), b.Jump(340), b.Go(350), b.Jump(380), b.Go(372), b.Jump(340),
            b.Go(310), b.Jump(278), b.Go(246), b.Jump(214), b.Go(218), b.Jump(240),
            b.Note("the potion"), b.Go(226), b.Jump(190), b.Until(() => b.Record.potionLvlOneActive, 300, "the potion's pickup"),
            b.Note("down"), b.Go(236), b.Go(200),
            b.Exit(false))),
        new("scene_9", b => Steps(
            b.Note("the crate"), b.Go(408), b.Jump(381),
            b.Note("the planks"), b.Go(360), b.Jump(338), b.Go(328), b.Jump(306),
            b.Note("the key"), b.Go(244), b.Until(() => b.Record.keyGreenActive, 300, "the key's pickup"),
            b.Exit(true))),
        new("scene_2", b => Steps(
            b.Note("the spikes"), b.Go(307), b.Jump(348), b.Go(358), b.Jump(392),
            b.Exit(true))),
        new("scene_4", b => Steps(
            b.Note("down to the plank"), b.Go(218), b.Jump(270),
            b.Note("the walkway"), b.Go(296), b.Jump(330),
            b.Note("the shaft"), b.Go(485, 1), b.Jump(530),
            b.Exit(true))),
        new("scene_11", b => Steps(
            b.Note("the crate"), b.Go(214), b.Jump(248),
            b.Note("the map"), b.Tap(Key.M), b.Wait(40), b.Tap(Key.M),
            b.Exit(true))),
        new("scene_12", b => Steps(
            b.Note("the step and the deck"), b.Go(246), b.Jump(266), b.Go(276), b.Jump(300), b.UntilClear(288, 420, 400),
            b.Note("the laser"), b.Go(340), b.AfterLaser(360), b.Go(412),
            b.Note("the plank and the ledge"), b.Jump(440), b.Go(458), b.Jump(490),
            b.Note("the pit"), b.Go(570), b.Go(600), b.Jump(640), b.Face(true), b.UntilClear(630, 800, 600),
            b.Note("the second laser"), b.AfterLaser(696),
            b.Exit(true))),
        new("scene_15", b => Steps(
            b.Note("the station"), b.Go(264), b.Save(),
            b.Note("the first flamethrower"), b.Go(270), b.AfterFlames(296),
            b.Note("the first trench"), b.Go(376), b.Jump(400),
            b.Note("the second flamethrower"), b.Go(470), b.AfterFlames(488),
            b.Note("the second trench"), b.Go(568), b.Jump(592),
            b.Note("the block"), b.Go(646), b.Jump(670), b.Go(676), b.ShootFromJumps(730, 800),
            b.Exit(true))),
        new("scene_42", b => Steps(
            b.Until(() => b.Record.cutscene_3, what: "the corridor's cutscene"),
                        b.Note("the pit"), b.Go(292, 1), b.Jump(330), b.Go(340), b.Jump(368),
            b.Exit(true))),
        new("scene_44_bossfight", b => Steps(b.Fight(e => new DroneBot(e)),
            b.Note("out of the pit"), b.Go(424), b.Jump(440), b.Go(442), b.Jump(464), b.Exit(true))),
        new("scene_43", b => Steps(
            b.Note("the step"), b.Go(312), b.Jump(336),
            b.Note("the planks"), b.Go(376), b.Jump(400), b.Go(440), b.Jump(465), b.Go(456), b.Jump(435),
            b.Note("the upper deck"), b.Go(392), b.Jump(370),
            b.Note("the double jump"), b.Go(280), b.Until(() => b.Record.doubleJumpActive, 300, "the double jump's pickup"),
            b.Note("down the planks"), b.Go(400), b.Go(460), b.Go(436), b.Go(370),
            b.Note("the drop"), b.Exit(true))),
        new("scene_15", b => Steps(
            b.Note("the plank's lobber"), b.Go(772), b.Face(false), b.UntilClear(720, 770, 400),
            b.Note("the block"), b.Go(700), b.Go(640),
            b.Note("the second trench"), b.AfterFlames(488), b.Go(520), b.Jump(496),
            b.Note("the first trench"), b.Go(410), b.AfterFlames(296), b.Go(328), b.Jump(304),
            b.Note("the station"), b.Go(264), b.Save())),
    ];

    /// <summary>
    /// Starts from the save of leg A and leans on what it holds: the jumps marked twice need the
    /// double jump picked up in scene_43. In scene_2 the climb repeats leg A's numbers as far as
    /// the jump to 240, then turns off to the high ledge, whose edge is at x 416, so the jump to
    /// 440 aims 24 units past it. In scene_35 both blade conditions ask for an X more than 44 units
    /// beyond the saw's own number (360 and 404, 488 and 532). The first scene_33 stay ends on a
    /// jump through the hatch instead of an Exit; the second must finish near 408, because the test
    /// accepts 392 to 424.
    /// </summary>
    public static IEnumerable<Stay> LegB() =>
    [
        new("scene_15", b => Steps(b.Exit(false))),
        new("scene_12", b => Steps(
            b.Note("the corridor's gunner"), b.Face(false), b.Attack(560, 700, 704, 720, reach: 60, limit: 600),
            b.Note("the laser"), b.AfterLaser(696), b.Go(630),
            b.Note("over the pit"), b.Jump(560, twice: true),
            b.Note("the plank"), b.Go(486), b.Jump(440), b.Go(405),
            b.Note("the deck's gunner"), b.AfterLaser(360), b.Attack(280, 420, 300, 420, reach: 60, limit: 400),
            b.AfterLaser(360),
            b.Exit(false))),
        new("scene_11", b => Steps(b.Note("the crate"), b.Go(282), b.Jump(250), b.Exit(false))),
        new("scene_4", b => Steps(
            b.Note("the shaft"), b.Go(507, 1), b.Jump(462),
            b.Note("the walkway"), b.Go(310), b.Go(280),
            b.Note("the upper floor"), b.Go(246), b.Jump(212),
            b.Exit(false))),
        new("scene_2", b => Steps(
            b.Note("the bump"), b.Go(428), b.Jump(400),
            b.Note("the planks"), b.Go(372), b.Jump(340), b.Go(350), b.Jump(380), b.Go(372), b.Jump(340),
            b.Go(310), b.Jump(278), b.Go(246), b.Jump(214), b.Go(218), b.Jump(240),
            b.Note("the long plank"), b.Go(266), b.Jump(300),
            b.Note("the high ledge"), b.Go(362), b.Jump(440, twice: true),
            b.Exit(true))),
        new("scene_30", b => Steps(
            b.Note("down into the pit"), b.Go(270), b.Go(330), b.Go(355), b.Jump(380),
            b.Note("the plank"), b.Go(430), b.Jump(440, twice: true),
            b.Note("the first block"), b.Go(474), b.Jump(525), b.Go(535), b.Face(true), b.UntilClear(570, 660, 600),
            b.Note("the second block"), b.Go(538, 1), b.Jump(600),
            b.Note("over the archer"), b.Go(636, 1), b.Jump(705, twice: true), b.Face(false), b.UntilClear(650, 690, 600),
            b.Note("over the spikes"), b.Go(710), b.Jump(760),
            b.Exit(true))),
        new("scene_31", b => Steps(
            b.Until(() => b.Record.cutscene_2, what: "the caverns' cutscene"),
            b.Note("the plank"), b.Go(282), b.Jump(305, twice: true),
            b.Note("the block's archer"), b.Go(330), b.Face(true), b.UntilClear(350, 450, 600),
            b.Note("the blocks"), b.Go(340), b.Jump(400), b.Go(440), b.Jump(500),
            b.Note("up to the upper floor"), b.Go(548.5f, 0.8f), b.Jump(575, twice: true, steerAbove: 241), b.Face(true), b.UntilClear(560, 680, 600),
            b.Note("the ledge"), b.Go(660), b.Jump(690),
            b.Exit(true))),
        new("scene_33", b => Steps(
            b.Note("the bonfire's ledge"), b.Go(205), b.Go(218, 1),
            b.Note("onto the rubble over the stair"), b.Jump(266, twice: true),
            b.Note("the station"), b.Go(408), b.Save(),
            b.Note("the plank"), b.Go(400), b.Jump(400, twice: true),
            b.Note("the hatch"), b.Go(358), b.Jump(338, twice: true))),
        new("scene_35", b => Steps(
            b.Note("the first saw"), b.Go(313, 1), b.UntilBlade(360, p => p.Y > 196 && p.X > 404),
            b.Note("the spikes"), b.Jump(350), b.Go(378), b.Jump(400),
            b.Note("the second saw"), b.Go(440), b.UntilBlade(488, p => p.Y > 196 && p.X > 532),
            b.Note("the archer"), b.Go(584), b.Jump(596),
            b.Note("the knife"), b.Go(618), b.AfterKnife(632), b.Go(662),
            b.Note("the hatch"), b.Go(672, 1), b.Jump(744),
            b.Until(() => b.Record.keyBlueActive, 300, "the blue key's pickup"),
            b.Note("back over the hatch"), b.Go(692, 1), b.Jump(668),
            b.Note("back past the knife"), b.AfterKnife(632), b.Jump(630), b.Jump(610),
            b.Note("back through the archer and the second saw, unhurt for a while after the archer's touch"), b.Go(455), b.Jump(440),
            b.Note("back under the first saw"), b.UntilBlade(360, p => p.Y > 196 && p.X > 404), b.Go(344, 1), b.Jump(309),
            b.Note("down the west hatch"), b.Exit(false))),
        new("scene_33", b => Steps(
            b.Note("the station"), b.Go(408), b.Save(), b.Wait(30))),
    ];
}
