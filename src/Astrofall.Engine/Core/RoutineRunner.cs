using System.Collections;

namespace Astrofall.Engine.Core;

/// <summary>Advances routines: each resumes once per frame after Update (or after LateUpdate when
/// it waits for the end of the frame) until its body ends, it is stopped, or its component stops
/// being active.</summary>
public sealed class RoutineRunner
{
    // A run of a routine in start order. A handle restarted later has a new run at the end of
    // the list; the entry of its earlier run no longer counts and is swept out like a stopped one.
    private readonly struct Entry(Routine routine)
    {
        public readonly Routine Routine = routine;
        public readonly int Run = routine.Run;
        public bool Live => Run == Routine.Run && Routine.IsRunning;
    }

    // Roomy from the start: a list that grows in play allocates then.
    private readonly List<Entry> m_running = new(64);

    public int Count => m_running.Count;

    internal Routine Start(Component owner, IEnumerator body) => Start(owner, body, reuse: null);

    /// <summary>As <see cref="Start(Component, IEnumerator)"/>, on <paramref name="reuse"/> when it is a
    /// handle of <paramref name="owner"/>'s: its earlier run stops, and nothing is allocated.</summary>
    internal Routine Start(Component owner, IEnumerator body, Routine? reuse)
    {
        if (!owner.IsActiveAndEnabled)
            throw new InvalidOperationException($"Routine started on inactive object '{owner.Name}'.");
        Routine routine;
        if (reuse != null && reuse.Owner == owner)
        {
            routine = reuse;
            routine.Begin(body);
        }
        else
        {
            if (reuse != null) reuse.IsRunning = false;
            routine = new Routine(owner, body);
        }
        m_running.Add(new Entry(routine));
        // The body runs up to its first yield at once; it resumes next frame at the earliest.
        routine.SkipThisFrame = true;
        MoveNext(routine);
        return routine;
    }

    internal void Stop(Routine routine) => routine.IsRunning = false;

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < m_running.Count; i++)
            if (m_running[i].Routine.Owner == owner) m_running[i].Routine.IsRunning = false;
    }

    internal void StopAllOn(SceneObject obj)
    {
        for (int i = 0; i < m_running.Count; i++)
            if (m_running[i].Routine.Owner.SceneObject == obj) m_running[i].Routine.IsRunning = false;
    }

    internal void RunFrame(float deltaTime)
    {
        int count = m_running.Count;
        for (int i = 0; i < count; i++)
        {
            var e = m_running[i];
            if (!e.Live) continue;
            var r = e.Routine;
            if (r.WaitsForEndOfFrame) continue;
            if (r.SkipThisFrame) { r.SkipThisFrame = false; continue; }
            if (r.WaitLeft > 0f)
            {
                r.WaitLeft -= deltaTime;
                if (r.WaitLeft > 1e-5f) continue;
            }
            MoveNext(r);
        }
        m_running.RemoveAll(static e => !e.Live);
    }

    internal void RunEndOfFrame()
    {
        int count = m_running.Count;
        for (int i = 0; i < count; i++)
        {
            var e = m_running[i];
            if (!e.Live) continue;
            var r = e.Routine;
            if (!r.WaitsForEndOfFrame) continue;
            r.WaitsForEndOfFrame = false;
            r.SkipThisFrame = false;
            MoveNext(r);
            // A routine that yields end-of-frame again resumes at the next frame's end.
        }
        for (int i = 0; i < m_running.Count; i++)
            if (m_running[i].Live) m_running[i].Routine.SkipThisFrame = false;
        m_running.RemoveAll(static e => !e.Live);
    }

    private static void MoveNext(Routine r)
    {
        if (!r.Owner.IsActiveAndEnabled) { r.IsRunning = false; return; }
        int run = r.Run;
        bool more = r.Body.MoveNext();
        if (r.Run != run) return; // the body started the handle's next run itself
        if (!more) { r.IsRunning = false; return; }
        switch (r.Body.Current)
        {
            case WaitForSeconds w:
                r.WaitLeft = w.Seconds;
                break;
            case WaitForEndOfFrame:
                r.WaitsForEndOfFrame = true;
                break;
            default:
                r.WaitLeft = 0f;
                break;
        }
    }
}
