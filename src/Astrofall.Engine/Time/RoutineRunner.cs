using System.Collections;

namespace Astrofall.Engine.Time;

/// <summary>Advances routines: each resumes once per frame after Update (or after LateUpdate when
/// it waits for the end of the frame) until its body ends, it is stopped, or its component stops
/// being active.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> m_running = new();

    public int Count => m_running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (!owner.IsActiveAndEnabled)
            throw new InvalidOperationException($"Routine started on inactive object '{owner.Name}'.");
        var routine = new Routine(owner, body);
        m_running.Add(routine);
        // The body runs up to its first yield at once; it resumes next frame at the earliest.
        routine.SkipThisFrame = true;
        MoveNext(routine);
        return routine;
    }

    internal void Stop(Routine routine) => routine.IsRunning = false;

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < m_running.Count; i++)
            if (m_running[i].Owner == owner) m_running[i].IsRunning = false;
    }

    internal void StopAllOn(SceneObject obj)
    {
        for (int i = 0; i < m_running.Count; i++)
            if (m_running[i].Owner.SceneObject == obj) m_running[i].IsRunning = false;
    }

    internal void RunFrame(float deltaTime)
    {
        int count = m_running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = m_running[i];
            if (!r.IsRunning || r.WaitsForEndOfFrame) continue;
            if (r.SkipThisFrame) { r.SkipThisFrame = false; continue; }
            if (r.WaitLeft > 0f)
            {
                r.WaitLeft -= deltaTime;
                if (r.WaitLeft > 1e-5f) continue;
            }
            MoveNext(r);
        }
        m_running.RemoveAll(static r => !r.IsRunning);
    }

    internal void RunEndOfFrame()
    {
        int count = m_running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = m_running[i];
            if (!r.IsRunning || !r.WaitsForEndOfFrame) continue;
            r.WaitsForEndOfFrame = false;
            r.SkipThisFrame = false;
            MoveNext(r);
            // A routine that yields end-of-frame again resumes at the next frame's end.
        }
        for (int i = 0; i < m_running.Count; i++) m_running[i].SkipThisFrame = false;
        m_running.RemoveAll(static r => !r.IsRunning);
    }

    private static void MoveNext(Routine r)
    {
        if (!r.Owner.IsActiveAndEnabled) { r.IsRunning = false; return; }
        bool more = r.Body.MoveNext();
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
