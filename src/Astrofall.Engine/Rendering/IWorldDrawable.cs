namespace Astrofall.Engine.Rendering;

/// <summary>A component the world pass draws: sprites, particle emitters, trails.</summary>
internal interface IWorldDrawable
{
    int SortingLayer { get; }
    int SortingOrder { get; }
    /// <summary>Creation order, the last sorting key, so equal layers and orders never flicker.</summary>
    long DrawSerial { get; set; }
    bool InWorldList { get; set; }
    void DrawWorld(IRenderBackend backend, in WorldView view);
}
