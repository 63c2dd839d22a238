/*
 * Stress-tests contact bookkeeping in two ways. One test lets 60 crates fall through eight trigger
 * areas towards a floor; the recorders on these objects append to one shared list, which is
 * replayed afterwards against a set of touching pairs to check order and sequence. The other
 * drives PairSlots with random inserts, lookups and removals beside a plain dictionary that says
 * what each lookup must return. Both use fixed seeds, so their random input is the same on each
 * run.
 */
using System.Numerics;
using Heliox.Platform;
using Xunit;
using static Heliox.Tests.Physics.PhysicsRig;

namespace Heliox.Tests.Physics;

/// <summary>Many pairs beginning and ending at once: the events of each step keep their order and every pair its sequence.</summary>
public class ContactOrderTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Assigned before the object joins the room. The recorders share this one list, so its
        /// order is the order of delivery across objects.
        /// </summary>
        public List<(long Step, int Phase, int Lo, int Hi, bool Trigger, string Kind)> events;

        private Collider Self => Owner.Get<Collider>();

        private void Note(string kind, int phase, Collider other, bool trigger)
        {
            int self = Self.id;
            // The smaller id goes first, so colliders 7 and 3 give the pair 3-7 from either side;
            // otherwise the two reports would differ and the check below would keep both.
            var e = (Time.PhysicsStepCount, phase, Math.Min(self, other.id), Math.Max(self, other.id), trigger, kind);
            // Both sides hear an event, one after the other (a switched-off side hears nothing): keep it once.
            if (events.Count == 0 || events[^1] != e) events.Add(e);
        }

        /// <summary>
        /// The phase number is the turn an event must take within its step: endings 0, beginnings
        /// 1, stays 2.
        /// </summary>
        protected internal override void OnAreaLeave(Collider other) => Note("leave", 0, other, true);
        protected internal override void OnHitEnd(Contact c) => Note("end", 0, c.Other, false);
        protected internal override void OnAreaEnter(Collider other) => Note("enter", 1, other, true);
        protected internal override void OnHitBegin(Contact c) => Note("begin", 1, c.Other, false);
        protected internal override void OnAreaStay(Collider other) => Note("stay", 2, other, true);
    }

    [Fact]
    public void A_falling_crowd_through_trigger_areas_gets_leaves_enters_and_stays_in_collider_order_and_never_out_of_turn()
    {
        var events = new List<(long Step, int Phase, int Lo, int Hi, bool Trigger, string Kind)>();
        var random = new System.Random(3);
        var crates = new List<SceneObject>();
        var e = Room(s =>
        {
            var floor = Block("Floor", new Vector2(0, -100), new Vector2(400, 20), Platforms);
            floor.AddBehaviour(new Recorder { events = events });
            s.Add(floor);
            for (int i = 0; i < 8; i++)
            {
                var zone = Block("Zone" + i, new Vector2(-175 + i * 50, random.Next(-60, 60)), new Vector2(30, 30), Layers.Index("Triggers"), trigger: true);
                zone.AddBehaviour(new Recorder { events = events });
                s.Add(zone);
            }
            for (int i = 0; i < 60; i++)
            {
                var body = Body("Crate" + i, new Vector2(random.Next(-190, 190), random.Next(-40, 300)), new Vector2(8, 8), Player);
                body.Get<Rigidbody>().Velocity = new Vector2(random.Next(-60, 60), 0);
                body.AddBehaviour(new Recorder { events = events });
                s.Add(body);
                crates.Add(body);
            }
        });
        for (int i = 0; i < 300; i++)
        {
            e.Steps(1);
            // Some crates leave the world for a while, ending their touches.
            if (i % 37 == 5) crates[i % 60].SetActive(false);
            // Brings back the crate switched off 15 steps earlier: step 42 (42 % 37 = 5) removes
            // crate 42, and step 57 (57 % 37 = 20) restores crate (57 - 15) % 60 = 42.
            if (i % 37 == 20) crates[(i - 15) % 60].SetActive(true);
        }

        // Carried from step to step, while the stays below are collected afresh for each one.
        var touching = new HashSet<(int, int, bool)>();
        int enters = 0, leaves = 0;
        foreach (var step in events.GroupBy(x => x.Step))
        {
            var list = step.ToList();
            for (int k = 1; k < list.Count; k++)
            {
                var (a, b) = (list[k - 1], list[k]);
                // The comparison is strict, so a pair reported twice in one phase fails just as a
                // swapped pair does.
                Assert.True(a.Phase < b.Phase || a.Phase == b.Phase && (a.Lo, a.Hi, a.Trigger).CompareTo((b.Lo, b.Hi, b.Trigger)) < 0,
                    $"step {step.Key}: {a.Kind} {a.Lo}-{a.Hi} before {b.Kind} {b.Lo}-{b.Hi}");
            }
            var stayed = new HashSet<(int, int, bool)>();
            foreach (var x in list)
            {
                var pair = (x.Lo, x.Hi, x.Trigger);
                // Add and Remove return false when the set does not change, which exposes a second
                // beginning or an ending without a beginning.
                if (x.Phase == 1) { Assert.True(touching.Add(pair), $"step {step.Key}: {x.Kind} of a touching pair {pair}"); enters++; }
                else if (x.Phase == 0) { Assert.True(touching.Remove(pair), $"step {step.Key}: {x.Kind} of a pair not touching {pair}"); leaves++; }
                else { Assert.True(touching.Contains(pair), $"step {step.Key}: stay of a pair not touching {pair}"); stayed.Add(pair); }
            }
            // A trigger pair that touched before this step and did not leave stays.
            foreach (var pair in touching.Where(p => p.Item3 && !list.Any(x => x.Phase == 1 && (x.Lo, x.Hi, x.Trigger) == p)))
                Assert.True(stayed.Contains(pair), $"step {step.Key}: no stay for {pair}");
        }
        // Guards against a run so quiet that the checks above prove little.
        Assert.True(enters > 100 && leaves > 30, $"{enters} enters and {leaves} leaves: the crowd should mix more");
        // What the events leave touching must match the engine's own count, so a lost ending shows
        // up here.
        Assert.Equal(touching.Count, e.Physics.TouchingPairs);
    }

    [Fact]
    public void Pair_slots_find_what_was_put_in_and_forget_what_was_taken_out()
    {
        var slots = new PairSlots();
        var model = new Dictionary<ulong, int>();
        var random = new System.Random(11);
        // Few distinct keys, many of them landing on the same places, so probe runs form, wrap and are cut.
        var universe = Enumerable.Range(0, 600).Select(i => ((ulong)random.Next(1, 40) << 33) | ((ulong)random.Next(1, 40) << 1) | (ulong)(i & 1)).Distinct().ToArray();
        for (int round = 0; round < 20_000; round++)
        {
            ulong key = universe[random.Next(universe.Length)];
            if (model.TryGetValue(key, out int slot))
            {
                Assert.Equal(slot, slots.Find(key));
                // Removes in two cases out of three, so keys keep going out and coming back.
                if (random.Next(3) > 0) { slots.Remove(slot); model.Remove(key); }
            }
            else
            {
                Assert.Equal(-1, slots.Find(key));
                slot = slots.Insert(key);
                // A new slot must not be one that a live key still holds.
                Assert.DoesNotContain(slot, model.Values);
                // Insert hands out the slot, and the caller writes the key into it before the next
                // lookup.
                slots[slot].Key = key;
                model[key] = slot;
            }
            // Each thousandth round looks up the whole universe, to catch an insert or removal
            // that disturbed some other key.
            if (round % 1000 == 999)
                foreach (var k in universe) Assert.Equal(model.TryGetValue(k, out int s) ? s : -1, slots.Find(k));
        }
    }
}
