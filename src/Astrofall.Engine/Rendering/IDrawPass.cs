namespace Astrofall.Engine.Rendering;

/// <summary>One layer of a frame's picture (the world, then the canvas), drawn in <see cref="Order"/>.</summary>
public interface IDrawPass
{
    int Order { get; }
    void Draw(IRenderBackend backend);
}
