/*
 * Assembles a hidden four-part figure and the GhostRuns component that receives its object and
 * renderers. Build makes the parts with Child, which places an object under a parent, and Part,
 * which adds a tinted renderer. No sprite is assigned here, only colour, layer and order.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Objects;
using Astrofall.Player;

namespace Astrofall.Scenes;

/// <summary>The ghost of the best run: the astro's shape (body, head, hand, umbrella, at the
/// astro template's offsets) in a faint blue-white, drawn just under the astro.</summary>
public static class GhostSetup
{
    private static readonly Color Tint = new(0.78f, 0.88f, 1f, 0.38f);

    public static GhostRuns Build(Scene scene, Transform controllers, GameController game, string? dataFolder)
    {
        var ghost = new SceneObject(scene, "AstroGhost");
        var body = Part(ghost, order: -4);
        var head = Part(Child(ghost.Transform, "Head", AstroTemplates.HEAD_OFFSET), order: -2);
        var handObject = Child(ghost.Transform, "Hand", AstroTemplates.HAND_OFFSET);
        var hand = Part(handObject, order: -1);
        // Parented to the hand, so it follows the hand's movement and its offset is measured from
        // there; order -3 still puts it behind the hand (-1) and head (-2), but over the body
        // (-4).
        var umbrella = Part(Child(handObject.Transform, "Umbrella", AstroTemplates.UMBRELLA_OFFSET), order: -3);
        ghost.SetActive(false);

        // Lives on its own object under the controllers, so deactivating the ghost does not
        // deactivate this component too.
        var runs = new SceneObject(scene, "GhostRuns", controllers).AddComponent<GhostRuns>();
        runs.Game = game;
        runs.Store = new GhostStore(dataFolder, scene.Log);
        runs.GhostObject = ghost;
        runs.GhostBody = body;
        runs.GhostHead = head;
        runs.GhostHand = hand;
        runs.GhostUmbrella = umbrella;
        return runs;
    }

    private static SceneObject Child(Transform parent, string name, Vector3 position)
    {
        var o = new SceneObject(parent.SceneObject.Scene, name, parent);
        o.Transform.LocalPosition = position;
        return o;
    }

    private static SpriteRenderer Part(SceneObject o, int order)
    {
        var image = o.AddComponent<SpriteRenderer>();
        image.SortingLayer = SortingLayers.Astro;
        image.SortingOrder = order;
        image.Color = Tint;
        return image;
    }
}
