namespace Astrofall.Sound;

/// <summary>What a sound is for in the mix; each role has the loudness it should reach as played.</summary>
public enum SoundRole
{
    /// <summary>A contact in play: a bomb, a wall, a planet, junk, a cat, the astro hurt.</summary>
    PlayEvent,
    /// <summary>The umbrella's moves: they follow every touch, so they sit under the events.</summary>
    Motion,
    /// <summary>Stars and coins: what the player is after.</summary>
    Reward,
    /// <summary>Small ticks of handling.</summary>
    Interface,
    /// <summary>The level's end: passed, failed, the summary.</summary>
    Jingle,
    /// <summary>The bed under everything.</summary>
    Music,
}

/// <summary>One way a clip is heard: at a channel volume and a pitch.</summary>
public readonly record struct SoundUse(float Volume, float Pitch);

/// <summary>A clip of content/sounds, its role and every way the game plays it.</summary>
public sealed record MixEntry(string Clip, SoundRole Role, SoundUse[] Uses);

/// <summary>
/// The game's mix in one table: the volume every effect plays at (the sound controller reads them
/// from here) and the loudness each role should reach as played, clip loudness plus the volume.
/// The baker masters each clip to its role's target; a test holds the baked files to it.
/// </summary>
public static class SoundMix
{
    public const float ASTRO_HIT = 1f;
    public const float PASS_LINE = 0.5f;
    public const float TRY_AGAIN = 1f;
    public const float SHOW_RESULTS = 0.5f;
    public const float BOMB = 0.65f;
    public const float COINS_BALANCE = 0.5f;
    public const float TING = 0.65f;
    public const float METAL = 0.85f;
    public const float MOVE_UP = 0.65f;
    public const float MOVE_DOWN = 1f;
    public const float PARTICLE = 1f;
    public const float WOOSH = 0.65f;
    public const float DRAG = 1f;
    public const float CAT = 0.65f;
    public const float CONTACT = 1f;
    /// <summary>The star notes come often and fast: a little under the effects so they do not tire the ear.</summary>
    public const float COLLECT = 0.8f;
    /// <summary>Each star eaten in a level plays the note this much higher than the one before.</summary>
    public const float COLLECT_PITCH_STEP = 0.25f;
    /// <summary>The music's volume until the settings say otherwise.</summary>
    public const float MUSIC = 0.6f;

    /// <summary>The loudness (LUFS) a sound of <paramref name="role"/> should reach as played.</summary>
    public static double TargetOf(SoundRole role) => role switch
    {
        SoundRole.PlayEvent or SoundRole.Reward => -18,
        SoundRole.Jingle => -20,
        SoundRole.Motion => -21,
        SoundRole.Interface or SoundRole.Music => -24,
        _ => throw new ArgumentOutOfRangeException(nameof(role), role, null),
    };

    /// <summary>Every clip with the uses the game makes of it. The star note is held at the first and
    /// the twelfth note of a run, the ends of what a level usually asks of it.</summary>
    public static readonly MixEntry[] Entries =
    [
        new("bomb", SoundRole.PlayEvent, [new(BOMB, 1f)]),
        new("planet", SoundRole.PlayEvent, [new(CONTACT, 1f)]),
        new("sidewalls", SoundRole.PlayEvent, [new(CONTACT, 1f)]),
        new("metal", SoundRole.PlayEvent, [new(CONTACT, 1f), new(METAL, 1f)]),
        new("cat", SoundRole.PlayEvent, [new(CAT, 1f)]),
        new("astro_hit", SoundRole.PlayEvent, [new(ASTRO_HIT, 1f)]),
        new("move_up", SoundRole.Motion, [new(MOVE_UP, 1f)]),
        new("falling", SoundRole.Motion, [new(MOVE_DOWN, 1f)]),
        new("woosh", SoundRole.Motion, [new(WOOSH, 1f)]),
        new("ting", SoundRole.Reward, [new(COLLECT, 1f), new(COLLECT, 1f + 11 * COLLECT_PITCH_STEP), new(TING, 1f)]),
        new("coins_balance", SoundRole.Reward, [new(COINS_BALANCE, 1f)]),
        new("particle", SoundRole.Reward, [new(PARTICLE, 1f)]),
        new("start_drag", SoundRole.Interface, [new(DRAG, 1f)]),
        new("end_drag", SoundRole.Interface, [new(DRAG, 1f)]),
        new("show_results", SoundRole.Jingle, [new(SHOW_RESULTS, 1f)]),
        new("try_again", SoundRole.Jingle, [new(TRY_AGAIN, 1f)]),
        new("pass_line", SoundRole.Jingle, [new(PASS_LINE, 1f)]),
        new("music_loop", SoundRole.Music, [new(MUSIC, 1f)]),
    ];
}
