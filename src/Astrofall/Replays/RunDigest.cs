using Astrofall.Engine.Replay;
using System.Globalization;
using Astrofall.Engine;
using Astrofall.Engine.Hosts;
using Astrofall.Game;

namespace Astrofall.Replays;

/// <summary>
/// A fingerprint of a run: after every frame, the game's state, the astro's position (its exact
/// bits) and the stars collected are folded into a 64-bit FNV-1a hash. Two runs with the same
/// digest followed the same trajectory to the same score.
/// </summary>
public sealed class RunDigest
{
    private const ulong OFFSET = 14695981039346656037UL;
    private const ulong PRIME = 1099511628211UL;

    public ulong Value { get; private set; } = OFFSET;
    public int Frames { get; private set; }
    public int Score { get; private set; }
    public int Level { get; private set; }

    public void Observe(GameController? game)
    {
        Frames++;
        if (game == null) return;
        Fold((uint)game.GameState);
        var astro = game.CurrAstro;
        if (astro != null && !astro.SceneObject.IsDestroyed)
        {
            var p = astro.Transform.Position;
            Fold(BitConverter.SingleToUInt32Bits(p.X));
            Fold(BitConverter.SingleToUInt32Bits(p.Y));
        }
        Score = game.TotalStarsCollected;
        Level = game.CurrLevelIndex + 1;
        Fold((uint)Score);
    }

    private void Fold(uint value)
    {
        ulong h = Value;
        for (int i = 0; i < 4; i++)
        {
            h = (h ^ (value & 0xFF)) * PRIME;
            value >>= 8;
        }
        Value = h;
    }

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"{Frames} frames, level {Level}, {Score} stars collected, digest {Value:x16}");
}

/// <summary>Keeps a <see cref="RunDigest"/> of <paramref name="game"/> after every frame another frame
/// input sees (or of plain play, with none).</summary>
public sealed class DigestingFrameInput(IFrameInput? inner, RunDigest digest, GameController game) : IFrameInput
{
    public RunDigest Digest { get; } = digest;

    public bool ReplacesLiveInput => inner?.ReplacesLiveInput ?? false;

    public float BeginFrame(Scene scene, float hostDelta) => inner?.BeginFrame(scene, hostDelta) ?? hostDelta;

    public void EndFrame(Scene scene, float delta)
    {
        inner?.EndFrame(scene, delta);
        Digest.Observe(game);
    }
}
