/*
 * Checks that clones of one template share no state with each other or with earlier, destroyed
 * copies, including those built ahead by Scene.Prewarm. Build makes an engine with a template that
 * is kept out of play, Mess alters a living copy as far as it can, and AssertLooksFresh compares a
 * new copy with the template's starting values. The remaining tests count bodies, shapes, objects
 * and ready copies in scene.Diagnostics before and after cloning or destroying, usually with a
 * frame between so that the change has taken effect.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Core;

/// <summary>
/// A destroyed copy stays destroyed: the next clone of its template is a new object, whatever the last copy's life did
/// to it, and a reference kept to the destroyed one never sees a new life. Copies made ahead of play are taken first,
/// as fresh copies with their physics already built.
/// </summary>
public class CopyLifeTests
{
    /// <summary>
    /// Mixes inner and outer references, lists, an array and plain values, so state left over from
    /// an earlier life would show in at least one field. Ticks and Journal record what the engine
    /// ran on this copy.
    /// </summary>
    private sealed class Shot : Behaviour
    {
        public GameObject? Pellet;
        public Rigidbody? PelletBody;
        public GameObject? Outside;
        public List<GameObject> Parts = new();
        public List<float> Speeds = new();
        public Transform?[] Marks = [];
        public float Power = 3f;
        public int Ticks;
        public List<string> Journal = new();

        protected override void Awake() => Journal.Add("awake");
        protected override void OnEnable() => Journal.Add("enable");
        protected override void Start() => Journal.Add("start");
        protected override void Update() => Ticks++;
        /// <summary>
        /// Reached by name through Invoke in Mess, so renaming it means changing that string too.
        /// </summary>
        private void Bang() => Journal.Add("bang");

        /// <summary>
        /// Writes an entry each time it is resumed, so a sequence that outlived its object would
        /// lengthen the journal.
        /// </summary>
        public IEnumerator<Wait> Count()
        {
            while (true)
            {
                Journal.Add("tick");
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>
    /// The template is Shot with the children Pellet and Hidden, and Look under Pellet: four
    /// objects and one rigidbody per copy. Tests rely on those counts and on the child order.
    /// </summary>
    private static (Engine engine, GameObject template, GameObject outside) Build()
    {
        GameObject? template = null, outside = null;
        var engine = new Engine(s =>
        {
            // Without gravity, a body moves only when a test pushes it, so positions can be
            // compared exactly.
            s.Physics.Gravity = Vector3.Zero;
            outside = s.Create("outside");
            var holder = s.Create("templates");
            template = s.Create("Shot", holder.Transform);
            template.Tag = "Bullet";
            template.Layer = 12;
            var pellet = s.Create("Pellet", template.Transform, new Vector3(0f, 0.5f, 0f));
            var body = pellet.AddComponent<Rigidbody>(b => { b.Mass = 2f; b.Drag = 0.5f; });
            pellet.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
            var look = s.Create("Look", pellet.Transform);
            look.AddComponent<MeshRenderer>(r => r.Material.Color = new Rgba(1f, 0f, 0f));
            var hidden = s.Create("Hidden", template.Transform);
            hidden.SetActive(false);
            template.AddComponent<Shot>(h =>
            {
                h.Pellet = pellet;
                h.PelletBody = body;
                h.Outside = outside;
                h.Parts = [pellet, hidden, outside];
                h.Speeds = [1f, 2f];
                h.Marks = [look.Transform, null];
            });
            // Switching the holder off keeps the template from loading although its own active
            // flag stays on. Its journal therefore stays empty, and a clone made without a parent
            // is active at once.
            holder.SetActive(false);
        });
        engine.Frame(0.02f);
        return (engine, template!, outside!);
    }

    /// <summary>Everything the last life could have changed, changed.</summary>
    private static void Mess(GameObject copy, GameObject outside)
    {
        var shot = copy.GetComponent<Shot>()!;
        shot.Power = 99f;
        shot.Parts.Add(copy);
        shot.Speeds.Clear();
        // Fills the slot that is null in the template, so a reused array would be noticed.
        shot.Marks[1] = copy.Transform;
        shot.Pellet = null;
        // The 0.5 s delay is longer than the one frame that runs before the copy is destroyed, so
        // the call is still pending at that moment.
        shot.Invoke("Bang", 0.5f);
        shot.StartSequence(shot.Count());
        copy.Scene.Tweens.Move(copy.Transform, new Vector3(50f, 0f, 0f), 1f);
        copy.Name = "renamed";
        copy.Tag = "Untagged";
        copy.Layer = 3;
        var pellet = copy.Transform.GetChild(0);
        pellet.LocalPosition = new Vector3(3f, 3f, 3f);
        pellet.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 20f);
        pellet.GetComponent<SphereCollider>()!.Enabled = false;
        pellet.GetChild(0).GetComponent<MeshRenderer>()!.Material.Color = new Rgba(0f, 0f, 1f);
        copy.Transform.GetChild(1).GameObject.SetActive(true);
        // Leaves the copy under another parent, where a fresh one must have none.
        copy.Transform.SetParent(outside.Transform);
    }

    /// <summary>
    /// Call this right after cloning without a parent and before the next frame: the journal may
    /// hold only awake and enable, and a frame would add start.
    /// </summary>
    private static void AssertLooksFresh(GameObject copy, GameObject template, GameObject outside)
    {
        var shot = copy.GetComponent<Shot>()!;
        var pellet = copy.Transform.GetChild(0).GameObject;
        var hidden = copy.Transform.GetChild(1).GameObject;
        Assert.Equal(("Shot", "Bullet", 12), (copy.Name, copy.Tag, copy.Layer));
        Assert.Null(copy.Transform.Parent);
        Assert.True(copy.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), pellet.Transform.LocalPosition);
        Assert.Same(pellet, shot.Pellet);
        // The component reference must lead to this copy's own body, not to the template's or an
        // earlier copy's.
        Assert.Same(pellet.GetComponent<Rigidbody>(), shot.PelletBody);
        Assert.Same(outside, shot.Outside);
        Assert.Equal(new[] { pellet, hidden, outside }, shot.Parts);
        Assert.Equal(new[] { 1f, 2f }, shot.Speeds);
        Assert.Equal(new[] { pellet.Transform.GetChild(0), null }, shot.Marks);
        Assert.Equal(3f, shot.Power);
        Assert.Equal(new[] { "awake", "enable" }, shot.Journal);
        Assert.Equal(0, shot.PendingInvokes());
        Assert.True(pellet.GetComponent<SphereCollider>()!.Enabled);
        var look = pellet.Transform.GetChild(0).GetComponent<MeshRenderer>()!;
        Assert.Equal(new Rgba(1f, 0f, 0f), look.Material.Color);
        // Equal colour is not enough: with a shared material, recolouring one copy would recolour
        // the template.
        Assert.NotSame(template.Transform.GetChild(0).GetChild(0).GetComponent<MeshRenderer>()!.Material, look.Material);
        Assert.Equal(Vector3.Zero, pellet.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void ADestroyedCopy_StaysDestroyed_AndTheNextCloneIsANewObject_WithNothingOfItsLife()
    {
        var (engine, template, outside) = Build();
        var scene = engine.Scene;
        var first = scene.Clone(template, Vector3.Zero, Quaternion.Identity);
        // Lets the first copy start and update, so it has a real life behind it before it is
        // altered.
        for (int i = 0; i < 5; i++) engine.Frame(0.02f);
        Mess(first, outside);
        var oldShot = first.GetComponent<Shot>()!;
        var oldPellet = first.Transform.GetChild(0).GetComponent<Rigidbody>()!;
        engine.Frame(0.02f);
        scene.Destroy(first);
        engine.Frame(0.02f);
        // A snapshot is needed because comparing the live list with itself later would prove
        // nothing.
        var oldJournal = oldShot.Journal.ToList();

        // Two clones are made so that the first one after the destruction can be compared with
        // another. They stand 20 units apart, which keeps their bodies from touching.
        var next = scene.Clone(template, new Vector3(0f, 0f, 10f), Quaternion.Identity);
        var fresh = scene.Clone(template, new Vector3(0f, 0f, -10f), Quaternion.Identity);
        Assert.NotSame(first, next);
        AssertLooksFresh(next, template, outside);
        AssertLooksFresh(fresh, template, outside);

        // The references kept to the old copy see it destroyed for good; its delayed call, sequence and tween never
        // run again, and the new copy runs as the fresh one does.
        for (int i = 0; i < 40; i++) engine.Frame(0.02f);
        Assert.True(first.IsDestroyed);
        Assert.Equal(LifecycleState.Destroyed, first.Lifecycle);
        Assert.Equal(LifecycleState.Destroyed, oldShot.Lifecycle);
        Assert.True(oldPellet.IsDestroyed);
        Assert.False(oldPellet.IsInWorld);
        // By now 40 frames, or 0.8 s, have passed since the snapshot, well beyond the 0.5 s delay,
        // so a surviving call or sequence would have added entries.
        Assert.Equal(oldJournal, oldShot.Journal);
        Assert.DoesNotContain(scene.Roots, r => r.GameObject == first);
        var a = next.GetComponent<Shot>()!;
        var b = fresh.GetComponent<Shot>()!;
        Assert.Equal(b.Journal, a.Journal);
        Assert.Equal(b.Ticks, a.Ticks);
        // A tween still bound to the old copy's place would have pulled this one towards x 50.
        Assert.Equal(new Vector3(0f, 0f, 10f), next.Transform.Position);
        var pa = next.Transform.GetChild(0).GetComponent<Rigidbody>()!;
        var pb = fresh.Transform.GetChild(0).GetComponent<Rigidbody>()!;
        Assert.True(pa.IsInWorld);
        Assert.Equal(pb.Mass, pa.Mass);
        Assert.Equal(pb.Drag, pa.Drag);
        Assert.Equal(pb.AttachedColliders.Count, pa.AttachedColliders.Count);
        // The roots stand in different places, so each pellet is measured from its own root.
        Assert.Equal(pb.Transform.Position - fresh.Transform.Position, pa.Transform.Position - next.Transform.Position);
    }

    [Fact]
    public void CopiesOneAfterAnother_MoveAlikeInEveryLife_AndTheWorldDoesNotGrow()
    {
        var (engine, template, _) = Build();
        var scene = engine.Scene;
        // Set at the end of the first round; the later rounds are compared with it.
        int bodies = -1;
        for (int round = 0; round < 6; round++)
        {
            var copy = scene.Clone(template, new Vector3(0f, 0f, 0f), Quaternion.Identity);
            engine.Frame(0.02f);
            var body = copy.Transform.GetChild(0).GetComponent<Rigidbody>()!;
            // A velocity change ignores mass, so the pellet starts at 10 m/s although its mass is
            // 2.
            body.AddForce(new Vector3(10f, 0f, 0f), ForceMode.VelocityChange);
            for (int i = 0; i < 10; i++) engine.Frame(0.02f);
            // Ten steps at 10 m/s with a drag of 0.5: the same path in every life.
            Assert.InRange(body.Transform.Position.X, 1.8f, 2.0f);
            // Sideways drift would mean that velocity or contacts from an earlier life had carried
            // over.
            Assert.Equal(0f, body.Transform.Position.Z, 4);
            scene.Destroy(copy);
            engine.Frame(0.02f);
            // Counted after the destroy and one more frame, when the copy's body should be gone.
            // Growth from round to round would mean bodies are left behind.
            if (round == 0) bodies = scene.Diagnostics.PhysicsBodies;
            else Assert.Equal(bodies, scene.Diagnostics.PhysicsBodies);
        }
    }

    [Fact]
    public void AListTheGameSharedIntoACopy_IsLeftAlone_AndTheNextCopyHasItsOwn()
    {
        var (engine, template, _) = Build();
        var scene = engine.Scene;
        var shared = new List<float> { 7f };
        var sharing = scene.Clone(template, Vector3.Zero, Quaternion.Identity);
        // The copy now holds a list that belongs to the caller, so destroying the copy must
        // neither clear nor refill it.
        sharing.GetComponent<Shot>()!.Speeds = shared;
        engine.Frame(0.02f);
        scene.Destroy(sharing);
        engine.Frame(0.02f);

        var a = scene.Clone(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(new[] { 7f }, shared);
        Assert.NotSame(shared, a.GetComponent<Shot>()!.Speeds);
        Assert.Equal(new[] { 1f, 2f }, a.GetComponent<Shot>()!.Speeds);
    }

    [Fact]
    public void CopiesMadeAhead_AreTakenByTheFirstClones_AsFreshCopies_WithTheirBodiesAlreadyInTheWorld()
    {
        var (engine, template, outside) = Build();
        var scene = engine.Scene;
        scene.Prewarm(template, 2);
        // The number is a target, not an addition: asking for 2 twice leaves 2 ready copies, not
        // 4.
        scene.Prewarm(template, 2);
        Assert.Equal(2, scene.Diagnostics.ReadyCopies);
        engine.Frame(0.02f);
        // Taken while the two copies are still waiting, so their bodies and shapes are already in
        // these figures and must not be counted again once they are taken.
        int bodies = scene.Diagnostics.PhysicsBodies;
        int shapes = scene.Diagnostics.ShapesBuilt;
        int objects = scene.Diagnostics.Objects;

        var a = scene.Clone(template, new Vector3(0f, 0f, 5f), Quaternion.Identity);
        var b = scene.Clone(template, new Vector3(0f, 0f, -5f), Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Equal(0, scene.Diagnostics.ReadyCopies);
        // Out of the scene until taken.
        Assert.Equal(objects + 2 * 4, scene.Diagnostics.Objects);
        AssertLooksFresh(a, template, outside);
        AssertLooksFresh(b, template, outside);
        engine.Frame(0.02f);
        Assert.True(a.Transform.GetChild(0).GetComponent<Rigidbody>()!.IsInWorld);
        Assert.Equal(bodies, scene.Diagnostics.PhysicsBodies);
        // Their shapes were built ahead too.
        Assert.Equal(shapes, scene.Diagnostics.ShapesBuilt);

        // Used up: the next clone is built, and a destroyed copy never goes back among them.
        scene.Destroy(a);
        engine.Frame(0.02f);
        var c = scene.Clone(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, c);
        Assert.True(a.IsDestroyed);
        Assert.Equal(0, scene.Diagnostics.ReadyCopies);
    }

    [Fact]
    public void ACopyMadeAhead_IsNotTaken_WhileItsTemplateIsInPlay()
    {
        // Made ahead, a copy is the template as it was then: one that plays may have changed since.
        var (engine, template, _) = Build();
        var scene = engine.Scene;
        scene.Prewarm(template, 1);
        // Leaving the inactive holder makes the template active in the scene, which puts it in
        // play.
        template.Transform.SetParent(null);
        template.GetComponent<Shot>()!.Power = 7f;
        var copy = scene.Clone(template, Vector3.Zero, Quaternion.Identity);
        // The copy made ahead still has a Power of 3, so 7 shows that this clone was built from
        // the template as it is now.
        Assert.Equal(7f, copy.GetComponent<Shot>()!.Power);
        // The waiting copy was passed over, not used up or dropped.
        Assert.Equal(1, scene.Diagnostics.ReadyCopies);
    }

    [Fact]
    public void CopiesMadeAheadOfADestroyedTemplate_AreLetGo()
    {
        var (engine, template, _) = Build();
        var scene = engine.Scene;
        scene.Prewarm(template, 1);
        engine.Frame(0.02f);
        int withReady = scene.Diagnostics.PhysicsBodies;
        scene.Destroy(template);
        engine.Frame(0.02f);
        Assert.Equal(0, scene.Diagnostics.ReadyCopies);
        // Only one body goes, that of the ready copy's pellet; the template was inactive and had
        // none in the count.
        Assert.Equal(withReady - 1, scene.Diagnostics.PhysicsBodies);
    }

    [Fact]
    public void ParkedBodyOfACopyMadeAhead_RemovedBeforeItWasTaken_LeavesTheWorld()
    {
        var (engine, template, _) = Build();
        var scene = engine.Scene;
        scene.Prewarm(template, 1);
        engine.Frame(0.02f);
        int withReady = scene.Diagnostics.PhysicsBodies;
        // The clone takes the ready copy, so the body removed below is the one built ahead and
        // already counted in withReady.
        var copy = scene.Clone(template, Vector3.Zero, Quaternion.Identity);
        var pellet = copy.Transform.GetChild(0).GameObject;
        // Its collider stays and stands static from the next step, with a body of its own.
        pellet.RemoveComponent(pellet.GetComponent<Rigidbody>()!);
        // Read before another frame runs, since the collider's own static body would then bring
        // the count back up.
        Assert.Equal(withReady - 1, scene.Diagnostics.PhysicsBodies);
    }
}
