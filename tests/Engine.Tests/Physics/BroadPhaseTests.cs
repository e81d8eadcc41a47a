/*
 * Checks the physics step's contact reports against a brute-force search over a random field of
 * boxes. Loading builds 300 scenery boxes and six bodies of three boxes, each box with a logger
 * that writes into one shared list. Each of the 80 rounds then moves the bodies, changes one piece
 * of scenery, runs a step and compares the logged pairs with those found by testing every pair.
 * The pairs of one round are kept for the next, where they decide whether a contact must be
 * reported as new.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.Physics;

public class BroadPhaseTests
{
    /// <summary>Writes every contact its collider's node hears, as (this collider, other collider, entered).</summary>
    private sealed class PairLog : Component
    {
        /// <summary>
        /// Every logger is handed the same list, so the test must empty it with Clear; assigning a
        /// new list in the test would leave the loggers writing to the old one.
        /// </summary>
        public List<(BoxCollider Self, BoxCollider Other, bool Entered)> Heard { get; set; } = [];

        protected override void OnContactEnter(BoxCollider other) => Heard.Add((Node.Get<BoxCollider>()!, other, true));

        protected override void OnContactStay(BoxCollider other) => Heard.Add((Node.Get<BoxCollider>()!, other, false));
    }

    [Fact]
    public void The_reported_pairs_are_exactly_those_an_all_pairs_check_finds()
    {
        using var rig = new PhysicsRig();
        // The fixed seed makes the field and its changes repeatable, but every draw comes from
        // this one generator, so adding, removing or reordering a draw changes all that follows.
        var random = new Random(4242);
        var heard = new List<(BoxCollider Self, BoxCollider Other, bool Entered)>();
        var scenery = new List<BoxCollider>();
        var bodies = new List<Node>();
        var all = new List<BoxCollider>();

        float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);
        Quaternion Spin() => Quaternion.Normalize(new Quaternion(Next(-1, 1), Next(-1, 1), Next(-1, 1), Next(-1, 1)));
        BoxCollider Add(Scene scene, Node? parent, Vector3 position, Vector3 size, bool trigger)
        {
            var node = scene.CreateNode("Box", parent);
            node.LocalPosition = position;
            node.LocalRotation = Spin();
            var box = node.Add<BoxCollider>();
            box.Size = size;
            box.IsTrigger = trigger;
            // The logger sits on the box's own node, next to the collider it looks up with Get.
            // The body nodes get none, so a contact a body node hears for its children is not
            // logged and the count stays at one call per side.
            node.Add<PairLog>().Heard = heard;
            all.Add(box);
            return box;
        }

        rig.Load(scene =>
        {
            // Scenery over a 120 m square, some of it grouped under parents, some scaled, a few long slabs.
            for (var i = 0; i < 300; i++)
            {
                var parent = i % 5 == 0 ? scene.CreateNode("Group") : null;
                if (parent is not null)
                {
                    parent.LocalPosition = new Vector3(Next(-60, 60), 0, Next(-60, 60));
                    parent.LocalScale = new Vector3(Next(0.5f, 2), Next(0.5f, 2), Next(0.5f, 2));
                }
                // Multiples of 50 are also multiples of 5, so each of the six slabs hangs under a
                // scaled group, which can stretch its 70 to 120 length up to twofold or halve it.
                var size = i % 50 == 0 ? new Vector3(Next(70, 120), 1, 2) : new Vector3(Next(0.2f, 9), Next(0.2f, 6), Next(0.2f, 9));
                var position = parent is null ? new Vector3(Next(-60, 60), Next(-3, 3), Next(-60, 60)) : new Vector3(Next(-4, 4), Next(-2, 2), Next(-4, 4));
                scenery.Add(Add(scene, parent, position, size, trigger: random.NextDouble() < 0.4));
            }
            // Compound bodies: a few wagons each, some triggers, some solid.
            for (var t = 0; t < 6; t++)
            {
                var body = scene.CreateNode("Body");
                body.Add<RigidBody>();
                // The wagons sit at 0, 6 and 12 along the body and are 4 to 12 long, so neighbours
                // can overlap; sharing a body must keep them out of the reports.
                body.LocalPosition = new Vector3(Next(-60, 60), 0, Next(-60, 60));
                bodies.Add(body);
                for (var w = 0; w < 3; w++)
                    Add(scene, body, new Vector3(0, 0, w * 6), new Vector3(3, 4, Next(4, 12)), trigger: random.NextDouble() < 0.5);
            }
        });

        // Creation order gives each collider a number, and Ordered puts the smaller first, so both
        // sides of a contact share one key: (7, 3) and (3, 7) become (3, 7).
        var index = all.Select((c, i) => (c, i)).ToDictionary(x => x.c, x => x.i);
        (int, int) Ordered(BoxCollider a, BoxCollider b) => index[a] < index[b] ? (index[a], index[b]) : (index[b], index[a]);
        var previous = new HashSet<(int, int)>();
        var reportedPairs = 0;
        for (var step = 0; step < 80; step++)
        {
            foreach (var body in bodies)
            {
                body.LocalPosition += new Vector3(Next(-3, 3), Next(-0.5f, 0.5f), Next(-3, 3));
                // Concatenate applies the current rotation first and the small turn about the up
                // axis after it.
                body.LocalRotation = Quaternion.Concatenate(body.LocalRotation, Quaternion.CreateFromAxisAngle(Axes.Up, Next(-0.3f, 0.3f)));
            }
            // Now and then scenery is moved, resized, switched off and on, or flips its trigger flag.
            var touched = scenery[random.Next(scenery.Count)];
            switch (step % 4)
            {
                case 0: touched.Node.Position = bodies[random.Next(bodies.Count)].Position; break;
                case 1: touched.Size *= 1.5f; break;
                case 2: touched.Node.SetActive(!touched.Node.ActiveSelf); break;
                case 3: touched.IsTrigger = !touched.IsTrigger; break;
            }

            heard.Clear();
            rig.Step();

            var expected = new HashSet<(int, int)>();
            for (var i = 0; i < all.Count; i++)
            {
                for (var j = i + 1; j < all.Count; j++)
                {
                    var (a, b) = (all[i], all[j]);
                    // Sceneries both have a null Body and fail the second condition; boxes of one
                    // body fail the last.
                    var pairRule = (a.IsTrigger || b.IsTrigger) && (a.Body is not null || b.Body is not null) && a.Body != b.Body;
                    // With 318 colliders this loop visits 50,403 pairs a round, so the cheap rule
                    // is tested before the overlap.
                    if (pairRule && a.IsActive && b.IsActive && rig.Physics.Overlaps(a, b))
                        expected.Add(Ordered(a, b));
                }
            }

            // Each side hears once, as "enter" exactly when the pair is new.
            var sides = heard.GroupBy(h => Ordered(h.Self, h.Other)).ToDictionary(g => g.Key, g => g.ToList());
            Assert.Equal(expected.Order(), sides.Keys.Order());
            foreach (var (pair, calls) in sides)
            {
                Assert.Equal(2, calls.Count);
                Assert.NotSame(calls[0].Self, calls[1].Self);
                // The previous set starts empty, so in the first round each contact must arrive as
                // an enter.
                Assert.All(calls, c => Assert.Equal(!previous.Contains(pair), c.Entered));
            }
            Assert.Equal(expected.Count, rig.Physics.ContactCount);
            reportedPairs += expected.Count;
            previous = expected;
        }
        // Guards against a field so sparse that empty sets would agree with each other.
        Assert.True(reportedPairs > 100, $"the field produced only {reportedPairs} contacts; it no longer exercises the broad phase");
    }

}
