namespace Astrofall.Engine.Core;

/// <summary>Lets an engine system (physics, drawing, UI) keep its own lists of the components it serves.</summary>
public interface IComponentObserver
{
    void OnComponentAdded(Component component);
    /// <summary>The component became live (active and enabled) or stopped being live.</summary>
    void OnComponentStateChanged(Component component);
    void OnComponentDestroyed(Component component);
    void OnLayerChanged(SceneObject sceneObject);
}
