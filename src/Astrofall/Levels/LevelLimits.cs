using System.Globalization;

namespace Astrofall.Levels;

/// <summary>The ranges the level files are held to (content/levels/README.md lists them). Each is
/// wide enough for any level worth playing and narrow enough that the game builds and plays
/// whatever passes: positions within one level stay small enough for single precision, the
/// physics moves nothing faster than 100 units/s, and the build of one level must stay quick.</summary>
public static class LevelLimits
{
    /// <summary>The most level files a course takes (the level select, the progress file and the
    /// HUD are laid out for two digits); the files after them are left out with a line.</summary>
    public const int MAX_LEVELS = 99;

    // The map and the level
    public const int MAX_TILE_PIXELS = 1000;
    /// <summary>Map width in Tiled pixels: the course is 5.7 units wide.</summary>
    public const int MAX_MAP_WIDTH_PIXELS = 2000;
    public const float MIN_LEVEL_LENGTH = 5f;
    /// <summary>The side walls are laid for each level, whatever its length; the course moves back
    /// toward zero height only between levels, so within one level positions reach its length. At
    /// 2000 units a position is still good to about a ten-thousandth of a unit, far inside what
    /// the physics resolves.</summary>
    public const float MAX_LEVEL_LENGTH = 2000f;
    /// <summary>How far outside the map (level units) an object's centre or a curve point may lie.</summary>
    public const float MAP_MARGIN = 5f;
    public const int MAX_OBJECTS_PER_LAYER = 1000;
    public const int MAX_CARRIED_STARS = 100_000;
    public const int MAX_COLOR_POINTS = 1000;

    // Stars and curves
    public const float MIN_STAR_SCALE = 0.05f, MAX_STAR_SCALE = 5f;
    public const int MAX_CHAIN_STARS = 200;
    public const int MAX_CURVE_POINTS = 1000;
    /// <summary>Two points of a curve closer than this (level units) are one point twice.</summary>
    public const float MIN_CURVE_STEP = 0.001f;
    public const float MIN_COLLECTIBLE_SCALE = 0.05f, MAX_COLLECTIBLE_SCALE = 20f;
    public const int MAX_PARAMETERS = 100;

    // Obstacles
    /// <summary>The largest box (Tiled pixels) an object may be drawn with: 20 units.</summary>
    public const float MAX_OBJECT_PIXELS = 2000f;
    public const float MAX_SPRITE_SCALE = 50f;
    public const float MAX_PULL_RADIUS = 20f, MAX_PULL_STRENGTH = 50f;
    public const int MAX_PARTICLES = 500;
    public const float MAX_MASS = 1000f, MAX_DRAG = 100f;
    public const float MAX_ANGLE = 3600f;
    public const int MAX_PATH_POINTS = 100;
    public const float MAX_MOVE_SPEED = 50f;
    public const int MAX_ROTATIONS = 100;
    public const float MAX_SECONDS = 600f;
    public const float MAX_CHILD_OFFSET = 20f;

    // Areas and enemies
    public const int MAX_AREA_AMOUNT = 200;
    public const float MAX_AREA_HALF_SIZE = 20f;
    public const float MIN_AREA_OBJECT_SIZE = 0.01f, MAX_AREA_OBJECT_SIZE = 20f;
    public const int MAX_AREA_LIST = 50;
    public const float MIN_COOL_DOWN = 0.1f;

    public static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
