namespace Astrofall.Engine.Rendering;

/// <summary>Marks a component whose object's subtree lives in screen pixels and is drawn by a pass
/// of its own (a canvas), so the world pass leaves it out. Drawing knows the mark, not the user
/// interface that sets it.</summary>
public interface IScreenSpaceRoot
{
}

public static class ScreenSpace
{
    /// <summary>True if <paramref name="t"/> (or an object above it) carries a screen-space root.</summary>
    public static bool Contains(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<IScreenSpaceRoot>() != null) return true;
        return false;
    }
}
