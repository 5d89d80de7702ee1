/*
 * Checks what Scene.Clone copies, what it redirects and what it leaves behind. Template builds a
 * small hierarchy whose Holder refers to objects inside and outside it, and each test clones that
 * and compares copy with template. Load counts and the Probe journals show when a copy's own
 * lifecycle runs.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Core;

public class CloneTests
{
    /// <summary>
    /// Has one field for each kind of reference a clone must handle: inner object, inner component,
    /// outer object, its own transform, mixed list, array with a gap and list of plain values.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? Child;
        public Probe? ChildProbe;
        public GameObject? Outside;
        public Transform? Self;
        public List<GameObject> Mixed = new();
        public GameObject?[] Array = [];
        public List<Vector3> Points = new();
        /// <summary>
        /// Copied like other plain data, then raised by the copy's own Awake, so a copy of a
        /// template that loaded once ends at 2.
        /// </summary>
        public int Loads;
        protected override void Awake() => Loads++;
    }

    /// <summary>
    /// The child order matters: the tests reach child at index 0 and hidden at index 1.
    /// </summary>
    private static (Engine engine, GameObject template, GameObject outside) Template()
    {
        GameObject? template = null, outside = null;
        var engine = new Engine(s =>
        {
            outside = s.Create("outside");
            template = s.Create("template");
            template.Tag = "RIGHTARM";
            template.Layer = 13;
            var child = s.Create("child", template.Transform, new Vector3(0f, 1f, 0f));
            var probe = child.AddComponent<Probe>();
            var hidden = s.Create("hidden", template.Transform);
            hidden.AddComponent<Probe>();
            hidden.SetActive(false);
            template.AddComponent<Holder>(h =>
            {
                h.Child = child;
                h.ChildProbe = probe;
                h.Outside = outside;
                h.Self = template.Transform;
                h.Mixed = [child, outside, template];
                // The null slot checks that gaps keep their place in the copied array.
                h.Array = [hidden, null, outside];
                h.Points = [Vector3.One];
            });
        });
        return (engine, template!, outside!);
    }

    [Fact]
    public void InnerReferences_PointAtTheCopies_OuterOnesAreKept_AndListsAreCopied()
    {
        var (engine, template, outside) = Template();
        var copy = engine.Scene.Clone(template, new Vector3(5f, 0f, 0f), Mathx.Euler(0f, 90f, 0f));
        var original = template.GetComponent<Holder>()!;
        var h = copy.GetComponent<Holder>()!;
        var copyChild = copy.Transform.GetChild(0).GameObject;
        var copyHidden = copy.Transform.GetChild(1).GameObject;

        Assert.NotSame(original, h);
        Assert.Same(copyChild, h.Child);
        Assert.Same(copyChild.GetComponent<Probe>(), h.ChildProbe);
        Assert.Same(copy.Transform, h.Self);
        Assert.Same(outside, h.Outside);
        Assert.Equal(new[] { copyChild, outside, copy }, h.Mixed);
        Assert.Equal(new[] { copyHidden, null, outside }, h.Array);
        Assert.NotSame(original.Mixed, h.Mixed);
        Assert.NotSame(original.Array, h.Array);
        Assert.NotSame(original.Points, h.Points);
        // Comparing references is not the whole proof: adding to the copy's list must leave the
        // template's with its single point.
        h.Points.Add(Vector3.Zero);
        Assert.Single(original.Points);
        // Redirecting the references must happen in the copy only; the template's list still names
        // its own child and itself.
        Assert.Equal(new[] { template.Transform.GetChild(0).GameObject, outside, template }, original.Mixed);
    }

    [Fact]
    public void Copy_TakesPoseParentTagLayerAndActiveFlags_AndActiveCopiesLoadAtOnce()
    {
        var (engine, template, outside) = Template();
        // The template lives through a frame first, so the copy's probe being unstarted below
        // shows that this state is not inherited.
        engine.Frame(0.02f);
        var copy = engine.Scene.Clone(template, new Vector3(5f, 0f, 0f), Mathx.Euler(0f, 90f, 0f), outside.Transform);

        Assert.Same(outside.Transform, copy.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 0f), copy.Transform.Position) < 1e-5f);
        // The copy is turned about the vertical axis, which leaves the child's offset of one unit
        // up unchanged: (5, 0, 0) becomes (5, 1, 0).
        Assert.True(Vector3.Distance(new Vector3(5f, 1f, 0f), copy.Transform.GetChild(0).Position) < 1e-5f);
        Assert.Equal(("RIGHTARM", 13), (copy.Tag, copy.Layer));
        Assert.Equal("child", copy.Transform.GetChild(0).Name);
        Assert.False(copy.Transform.GetChild(1).GameObject.ActiveSelf);

        var holder = copy.GetComponent<Holder>()!;
        var childProbe = copy.Transform.GetChild(0).GetComponent<Probe>()!;
        var hiddenProbe = copy.Transform.GetChild(1).GetComponent<Probe>()!;
        // Plain data fields are copied as they are (the template had loaded once), then the copy loads itself.
        Assert.Equal(2, holder.Loads);
        // Only the last two entries are compared, so whatever the journal held before the copy
        // loaded does not matter.
        Assert.Equal(new[] { "child:awake", "child:enable" }, childProbe.Journal.Skip(childProbe.Journal.Count - 2));
        Assert.False(childProbe.HasStarted);
        Assert.False(hiddenProbe.IsActiveAndEnabled);
        engine.Frame(0.02f);
        Assert.True(childProbe.HasStarted);
    }

    [Fact]
    public void InactiveTemplate_GivesAnInactiveCopy_ThatLoadsWhenActivated()
    {
        var (engine, template, _) = Template();
        template.SetActive(false);
        var copy = engine.Scene.Clone(template);
        var holder = copy.GetComponent<Holder>()!;
        // This 1 is the template's count carried over as data; the inactive copy has not loaded
        // yet, and activation makes it 2.
        Assert.Equal(1, holder.Loads);
        copy.SetActive(true);
        Assert.Equal(2, holder.Loads);
        Assert.Equal(1, template.GetComponent<Holder>()!.Loads);
    }

    [Fact]
    public void Copy_DoesNotInheritTheTemplatesDelayedCallsOrSequences()
    {
        var (engine, template, _) = Template();
        var probe = template.Transform.GetChild(0).GetComponent<Probe>()!;
        // The call is still pending when the clone is made. Five frames of 0.02 s then pass the
        // 0.05 s delay, so a wrongly inherited call would have shown up in the copy's journal.
        probe.Invoke("Ping", 0.05f);
        probe.StartSequence(Forever());
        var copy = engine.Scene.Clone(template);
        var copyProbe = copy.Transform.GetChild(0).GetComponent<Probe>()!;
        Assert.NotSame(probe.Journal, copyProbe.Journal);
        Assert.Equal(0, copyProbe.PendingInvokes());
        for (int i = 0; i < 5; i++) engine.Frame(0.02f);
        Assert.Contains("child:Ping", probe.Journal);
        Assert.DoesNotContain("child:Ping", copyProbe.Journal);
        // The one sequence left is the template's.
        Assert.Equal(1, engine.Scene.Sequences.Count);
    }

    /// <summary>
    /// Never ends, so the sequence is still there to be counted after the frames have run.
    /// </summary>
    private static IEnumerator<Wait> Forever()
    {
        while (true) yield return Wait.NextFrame;
    }
}
