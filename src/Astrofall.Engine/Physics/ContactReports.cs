using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using Contact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using Vector2 = System.Numerics.Vector2;

namespace Astrofall.Engine.Physics;

/// <summary>
/// Gathers the library's contact callbacks per collider pair while the world is locked, and
/// delivers them as component reports after the step, when game code may change anything.
/// A pair counts touching pieces, so a collider of several convex pieces reports once. An end is
/// held until after the step: a pair that touches again within the same step (a collider rebuilt
/// for a new scale, say) reports neither an end nor a new begin.
/// </summary>
internal sealed class ContactReports
{
    private struct PairState
    {
        public int Touching;
        public bool IsTrigger;
        public bool Began; // began in this step: no stay report yet
        public bool Ending; // stopped touching in this step; ends after it unless it touches again
        public bool Swept; // entered by the sweep; the library's begin of it, due at the next step, is not told again
    }

    // Room from the start for more pairs touching, beginning and ending in one step than play has
    // (each grew only at a new peak, which a long play still met now and then).
    private readonly Dictionary<ContactPair, PairState> m_pairs = new(256);
    private readonly List<ContactPair> m_ending = new(64);
    private readonly List<ContactPair> m_began = new(64);
    // Entered by the sweep in this step, and in the step before (settled after this one's contacts).
    private List<ContactPair> m_swept = new(16), m_sweptDue = new(16);
    private readonly HashSet<ContactPair> m_silenced = new(16); // their begin was void: no stay or end either
    private List<ContactEvent> m_pending = new(128);
    private List<ContactEvent> m_delivering = new(128);
    // Which component types hear stays (override OnTriggerStay); few do, and a trigger as large as
    // the view overlaps everything on screen, every step.
    private static readonly ConcurrentDictionary<Type, bool> s_hearsStays = new();

    /// <summary>Grows whenever a component that hears stays joins the scene: colliders' cached
    /// answers to "does anyone here hear stays" are then asked again.</summary>
    public int StayListenersVersion;

    public static bool HearsStays(ContactComponent component) => s_hearsStays.GetOrAdd(component.GetType(), static type =>
        type.GetMethod(nameof(ContactComponent.OnTriggerStay), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Collider)])!
            .DeclaringType != typeof(ContactComponent));

    /// <summary>Whether a stay of <paramref name="c"/> reaches any component (those on its object and,
    /// as in delivery, on its body's object).</summary>
    private bool StaysHeardBy(Collider c)
    {
        var owner = c.Owner;
        if (c.StaysSeenVersion != StayListenersVersion || c.StaysSeenOwner != owner)
        {
            c.StaysSeenVersion = StayListenersVersion;
            c.StaysSeenOwner = owner;
            c.StaysHeard = HasStayListener(c.SceneObject) || (owner != null && owner.SceneObject != c.SceneObject && HasStayListener(owner.SceneObject));
        }
        return c.StaysHeard;
    }

    private static bool HasStayListener(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ContactComponent c && HearsStays(c)) return true;
        return false;
    }

    public bool OnBegin(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider ca || contact.FixtureB.Tag is not Collider cb) return true;
        var pair = new ContactPair(ca, cb);
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(m_pairs, pair, out _);
        if (state.Swept)
        {
            state.Swept = false; // entered already
            state.Touching++;
            return true;
        }
        if (++state.Touching > 1) return true;
        if (state.Ending)
        {
            state.Ending = false; // touched again before the step ended: nothing to report
            return true;
        }
        state.IsTrigger = ca.BuiltAsTrigger || cb.BuiltAsTrigger;
        state.Began = true;
        m_began.Add(pair);
        if (state.IsTrigger)
        {
            m_pending.Add(new ContactEvent(ContactEventKind.TriggerEnter, pair.A, pair.B, default, default, default));
            return true;
        }
        m_pending.Add(SolidBegin(contact, pair));
        return true;
    }

    /// <summary>Trigger fixtures are not sensors (the library's sensor overlap test allocates):
    /// their contacts track touching like solid ones but are switched off before every solve, so
    /// they push nothing, join no island and never stop a body in the continuous pass (which
    /// skips disabled contacts and undoes a sub-step whose contact turns out disabled).</summary>
    public static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider { BuiltAsTrigger: true } || contact.FixtureB.Tag is Collider { BuiltAsTrigger: true })
            contact.Enabled = false;
    }

    public void OnEnd(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider ca || contact.FixtureB.Tag is not Collider cb) return;
        var pair = new ContactPair(ca, cb);
        ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(m_pairs, pair);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref state)) return;
        if (--state.Touching > 0) return;
        state.Ending = true;
        m_ending.Add(pair);
    }

    /// <summary>A fast body reached a trigger within the step (see <see cref="ContinuousSweep"/>),
    /// which no contact of the library's shows yet: it is entered now. If the library does not find
    /// the pair touching at the next step (the body went through), it is left then; if it does, that
    /// begin is this one.</summary>
    public void ReportSweptTouch(Collider a, Collider b)
    {
        var pair = new ContactPair(a, b);
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(m_pairs, pair, out bool known);
        if (known) return; // touching already: heard as usual
        state.IsTrigger = true;
        state.Began = true;
        state.Swept = true;
        m_began.Add(pair);
        m_swept.Add(pair);
        m_pending.Add(new ContactEvent(ContactEventKind.TriggerEnter, pair.A, pair.B, default, default, default));
    }

    /// <summary>After the library's step: settle ends, then a stay for every trigger pair still
    /// touching that did not begin in this step (if anything there hears stays).</summary>
    public void CollectAfterStep()
    {
        // Pairs the sweep entered a step ago that the library did not find touching: left.
        for (int i = 0; i < m_sweptDue.Count; i++)
        {
            var pair = m_sweptDue[i];
            ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(m_pairs, pair);
            if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref state) || !state.Swept) continue;
            state.Swept = false;
            if (state.Touching > 0) continue;
            m_pairs.Remove(pair);
            m_pending.Add(new ContactEvent(ContactEventKind.TriggerExit, pair.A, pair.B, default, default, default));
        }
        m_sweptDue.Clear();
        (m_sweptDue, m_swept) = (m_swept, m_sweptDue);
        for (int i = 0; i < m_ending.Count; i++)
        {
            var pair = m_ending[i];
            if (!m_pairs.TryGetValue(pair, out var state) || !state.Ending) continue;
            m_pairs.Remove(pair);
            if (state.IsTrigger) m_pending.Add(new ContactEvent(ContactEventKind.TriggerExit, pair.A, pair.B, default, default, default));
        }
        m_ending.Clear();
        foreach (var entry in m_pairs)
        {
            if (entry.Value.IsTrigger && !entry.Value.Began && (StaysHeardBy(entry.Key.A) || StaysHeardBy(entry.Key.B)))
                m_pending.Add(new ContactEvent(ContactEventKind.TriggerStay, entry.Key.A, entry.Key.B, default, default, default));
        }
        for (int i = 0; i < m_began.Count; i++)
        {
            ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(m_pairs, m_began[i]);
            if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref state)) state.Began = false;
        }
        m_began.Clear();
    }

    /// <summary>Delivers the reports gathered so far. Reports raised while delivering (a collider
    /// removed by a handler) wait for the next step.</summary>
    public void Deliver()
    {
        (m_pending, m_delivering) = (m_delivering, m_pending);
        try
        {
            for (int i = 0; i < m_delivering.Count; i++) Deliver(m_delivering[i]);
        }
        finally
        {
            m_delivering.Clear();
        }
    }

    private void Deliver(in ContactEvent e)
    {
        var pair = new ContactPair(e.A, e.B);
        if (m_silenced.Count > 0 && m_silenced.Contains(pair))
        {
            if (e.Kind == ContactEventKind.TriggerExit) m_silenced.Remove(pair);
            return;
        }
        // A begin whose collider left play earlier in this delivery is void, with the stays and
        // end that would follow: a star switched off by its first toucher is not touched again
        // by the toucher's second shape.
        bool live = e.A.IsActiveAndEnabled && e.B.IsActiveAndEnabled;
        if (!live && e.Kind == ContactEventKind.TriggerEnter) m_silenced.Add(pair);
        if (!live && e.Kind != ContactEventKind.TriggerExit) return;
        DeliverTo(e.A, e.B, e.Kind, new Collision(e.B, e.Point, e.Normal, e.RelativeVelocity));
        DeliverTo(e.B, e.A, e.Kind, new Collision(e.A, e.Point, -e.Normal, -e.RelativeVelocity));
    }

    private static void DeliverTo(Collider self, Collider other, ContactEventKind kind, in Collision collision)
    {
        var own = self.SceneObject;
        DeliverToObject(own, other, kind, collision);
        var bodyObject = self.Owner?.SceneObject;
        if (bodyObject != null && bodyObject != own) DeliverToObject(bodyObject, other, kind, collision);
    }

    private static void DeliverToObject(SceneObject target, Collider other, ContactEventKind kind, in Collision collision)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (!target.ActiveInHierarchy) return;
            if (components[i] is not ContactComponent c || c.IsDestroyed || !c.Awoken) continue;
            switch (kind)
            {
                case ContactEventKind.TriggerEnter: c.OnTriggerEnter(other); break;
                case ContactEventKind.TriggerStay: c.OnTriggerStay(other); break;
                case ContactEventKind.TriggerExit: c.OnTriggerExit(other); break;
                case ContactEventKind.CollisionEnter: c.OnCollisionEnter(collision); break;
            }
        }
    }

    private static ContactEvent SolidBegin(Contact contact, in ContactPair pair)
    {
        contact.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
        int count = contact.Manifold.PointCount;
        var point = count switch
        {
            0 => Vector2.Zero,
            1 => points[0].ToNumerics(),
            _ => (points[0].ToNumerics() + points[1].ToNumerics()) * 0.5f,
        };
        var bodyA = contact.FixtureA.Body;
        var bodyB = contact.FixtureB.Body;
        var p = point.ToAether();
        var relative = (bodyB.GetLinearVelocityFromWorldPoint(p) - bodyA.GetLinearVelocityFromWorldPoint(p)).ToNumerics();
        // The library's normal runs from fixture A to fixture B; reports are seen from pair.A.
        var n = normal.ToNumerics();
        bool aFirst = ReferenceEquals(contact.FixtureA.Tag, pair.A);
        return aFirst
            ? new ContactEvent(ContactEventKind.CollisionEnter, pair.A, pair.B, point, -n, relative)
            : new ContactEvent(ContactEventKind.CollisionEnter, pair.A, pair.B, point, n, -relative);
    }
}
