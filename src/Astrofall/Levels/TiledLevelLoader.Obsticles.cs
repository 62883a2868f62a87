/*
 * Turns the objects of the obstacles layer into authored obstacles, areas and enemies under the
 * level. ReadObsticleGroupChild picks a reader by the object's class, and that reader takes its
 * fields from props with defaults, checks them and looks up the sprites. Problems gather in props
 * instead of stopping the reader at the first one, so one load can report several. Only an object
 * without errors reaches AuthoredLevelWriter. An obstacle without movement is also noted for the
 * layout check that runs over the finished map.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Objects;

namespace Astrofall.Levels;

// The readers of the ObsticlesHolder layer: obstacles (with their movement), areas and enemies.
public sealed partial class TiledLevelLoader
{
    private sealed partial class MapReader
    {
        private void ReadObsticleGroupChild(TiledObject obj, TiledProperties props, Vector2 offset, LevelView level)
        {
            // The cases compare against the C# type names, so renaming one of these view classes
            // also changes the class text the map files must carry.
            switch (obj.Class)
            {
                case nameof(ObsticleView): ReadObsticle(obj, props, offset, level); break;
                case nameof(ObsticleAreaView): ReadArea(obj, props, offset, level); break;
                case nameof(EnemyView): ReadEnemy(obj, props, offset, level); break;
                default:
                    // The "!" relies on ClassProblem having a message for whatever class falls
                    // through the cases above.
                    props.Fail("class", ClassProblem(LevelView.OBSTICLES_HOLDER_NAME, obj)!);
                    break;
            }
        }

        /// <summary>
        /// Reads and checks the whole obstacle before building anything. The pose, the layout note
        /// and the written obstacle come after the last HasErrors test, so a rejected obstacle
        /// leaves no trace but its problems.
        /// </summary>
        private void ReadObsticle(TiledObject obj, TiledProperties props, Vector2 offset, LevelView level)
        {
            var colliderType = props.Enum("m_obsticleType", ManagerView.ObsticleColliderType.Circle, required: true);
            var tag = props.Enum("m_obsticleTag", ObsticleView.ObsticleTags.planet, required: true);
            var collisionType = props.Enum("m_collisionType", ObsticleView.CollisionType.Hit);
            float pullRadius = props.Float("m_pullRadius", 0f);
            float pullStrenght = props.Float("m_pullStrenght", 0f);
            float spreadAngle = props.Float("m_spreadAngle", 360f);
            float zRotAngle = props.Float("m_zRotAngle", 0f);
            int numParticles = props.Int("m_numParticles", 50);
            bool deadly = props.Bool("m_isDeadly", false);
            var tint = props.Color("m_spriteTintColor", Color.White);
            var auxName = props.String("m_auxPrefab");
            var ownSpriteName = props.String("m_sprite");
            float mass = props.Float("mass", 1f);
            float linearDrag = props.Float("linearDrag", 0f);
            float angularDrag = props.Float("angularDrag", 0.05f);
            var bodyType = props.Enum("bodyType", BodyType.Static);
            // A negative count gets its own message and skips Range, so -3 is reported once and
            // not twice.
            if (numParticles < 0) props.Fail("m_numParticles", "cannot be below 0");
            else props.Range("m_numParticles", numParticles, 0, LevelLimits.MAX_PARTICLES);
            // Range starts at 0 here, so a mass of exactly 0 needs this separate test. A missing
            // mass reads as 1 and passes.
            if (props.Has("mass") && mass <= 0f) props.Fail("mass", "must be greater than 0");
            else props.Range("mass", mass, 0f, LevelLimits.MAX_MASS);
            props.Range("m_pullRadius", pullRadius, 0f, LevelLimits.MAX_PULL_RADIUS);
            // Strength may have either sign, unlike the radius: -50 to 50 passes.
            props.Range("m_pullStrenght", pullStrenght, -LevelLimits.MAX_PULL_STRENGTH, LevelLimits.MAX_PULL_STRENGTH);
            props.Range("m_spreadAngle", spreadAngle, 0f, 360f);
            props.Range("m_zRotAngle", zRotAngle, -LevelLimits.MAX_ANGLE, LevelLimits.MAX_ANGLE);
            props.Range("linearDrag", linearDrag, 0f, LevelLimits.MAX_DRAG);
            props.Range("angularDrag", angularDrag, 0f, LevelLimits.MAX_DRAG);
            // One property with the MoveView prefix is enough to give the obstacle a movement, the
            // other fields then taking their defaults. Null means it stays where it is laid, which
            // matters again for the layout note below.
            var move = props.HasAnyStartingWith("MoveView.") ? ReadMove(props) : null;
            if (move != null) CheckMove(move, props);
            // Comes after the last property read, movement included; a field first read below this
            // call would be too late for the unused report.
            props.ReportUnused();
            // The box drawn in Tiled is the obstacle's size: it must have one.
            if (obj.Width <= 0f) props.Fail("width", "an obstacle needs a width above 0");
            if (obj.Height <= 0f) props.Fail("height", "an obstacle needs a height above 0");

            // Stays null for an object that is not a tile, but that case also records a failure,
            // and the HasErrors tests below keep the null from being used.
            Sprite picture = null!;
            if (!obj.IsTile) props.Fail("gid", "an obstacle is a tile object: its picture is the sprite renderer's");
            else ResolvePicture(obj, props, null, "gid", out picture);
            Template? aux = null;
            if (auxName != null && !TryGetTemplate(auxName, out aux, out var auxError)) props.Fail("m_auxPrefab", auxError);
            Sprite? ownSprite = null;
            if (ownSpriteName != null && !TryGetSprite(ownSpriteName, out ownSprite, out var spriteError)) props.Fail("m_sprite", spriteError);
            // The error test comes first because the ratios below read the picture, which may be
            // null after a failure.
            if (!props.HasErrors && colliderType == ManagerView.ObsticleColliderType.Sprite)
            {
                // The limit is on the scale, not on the pixels: a box 300 pixels wide over a
                // picture region of 100 gives 3, well under 50.
                props.Range("width", obj.Width / picture.Region.Width, 0f, LevelLimits.MAX_SPRITE_SCALE);
                props.Range("height", obj.Height / picture.Region.Height, 0f, LevelLimits.MAX_SPRITE_SCALE);
            }
            // Tested again here because the two scale checks just above can add errors of their
            // own.
            if (props.HasErrors) return;

            // The box drawn in Tiled is the obstacle's size in play: a Sprite-shaped obstacle scales
            // its picture's own size, the others are drawn at their scale in units.
            var scale = colliderType == ManagerView.ObsticleColliderType.Sprite
                ? new Vector2(obj.Width / picture.Region.Width, obj.Height / picture.Region.Height)
                : new Vector2(obj.Width, obj.Height) / TiledObject.PIXELS_PER_UNIT;
            var pose = Pose(obj, offset, scale);
            // The layout check wants the drawn size in units whatever the collider type, so 150 by
            // 50 pixels is noted as 1.5 by 0.5. A Circle is tested as an ellipse, the other types
            // as a turned rectangle.
            if (move == null) NotePiece(obj.Describe(), pose.Position, new Vector2(obj.Width, obj.Height) / TiledObject.PIXELS_PER_UNIT,
                obj.LevelRotation(), colliderType == ManagerView.ObsticleColliderType.Circle);
            AuthoredLevelWriter.Obsticle(level, ObjectName(obj), pose, new AuthoredObsticle(
                picture, colliderType, tag, bodyType, mass, linearDrag, angularDrag, collisionType, pullRadius, pullStrenght,
                spreadAngle, zRotAngle, numParticles, deadly, tint, aux, ownSprite, move?.ToData()));
        }

        /// <summary>
        /// Holds the movement as read, so that CheckMove can test it before it becomes a MoveData.
        /// </summary>
        private sealed record MoveValues(List<Vector2> Path, float MoveSpeed, bool ConstantSpeed, List<float> Rotation,
            float RotateTime, float SecondsPerSpin, Vector3 ChildtOffset, bool UseParent)
        {
            /// <summary>
            /// MoveData takes UseParent before ChildtOffset, the reverse of this record's order.
            /// The two lists are handed on, not copied here.
            /// </summary>
            public MoveData ToData() => new(Path, MoveSpeed, ConstantSpeed, Rotation, RotateTime, SecondsPerSpin, UseParent, ChildtOffset);
        }

        /// <summary>Paths inside the map, speeds the physics can follow, lists of a sane length.</summary>
        private void CheckMove(MoveValues move, TiledProperties props)
        {
            // A list that fails Count is not walked. Otherwise the first point outside the map
            // ends the loop, so a bad path gives one message; its index counts from 0. Points are
            // tested as read, without adding the obstacle's position.
            if (props.Count("MoveView.m_path", move.Path, LevelLimits.MAX_PATH_POINTS))
                for (int i = 0; i < move.Path.Count; i++)
                    if (!InsideMap(move.Path[i])) { props.Fail("MoveView.m_path", $"point {i} lies outside the map"); break; }
            props.Range("MoveView.m_moveSpeed", move.MoveSpeed, 0f, LevelLimits.MAX_MOVE_SPEED);
            // Stops at the first angle out of range, to report the field once.
            if (props.Count("MoveView.m_rotation", move.Rotation, LevelLimits.MAX_ROTATIONS))
                foreach (var angle in move.Rotation)
                    if (!props.Range("MoveView.m_rotation", angle, -LevelLimits.MAX_ANGLE, LevelLimits.MAX_ANGLE)) break;
            props.Range("MoveView.m_rotateTime", move.RotateTime, 0f, LevelLimits.MAX_SECONDS);
            // Negative values are accepted as well as positive ones, down to -600.
            props.Range("MoveView.m_secondsPerSpin", move.SecondsPerSpin, -LevelLimits.MAX_SECONDS, LevelLimits.MAX_SECONDS);
            // Each axis is held on its own, not the distance: (20, 20, 20) passes, while (21, 0,
            // 0) fails.
            var offset = move.ChildtOffset;
            if (MathF.Abs(offset.X) > LevelLimits.MAX_CHILD_OFFSET || MathF.Abs(offset.Y) > LevelLimits.MAX_CHILD_OFFSET || MathF.Abs(offset.Z) > LevelLimits.MAX_CHILD_OFFSET)
                props.Fail("MoveView.m_childtOffset", $"each part must lie within {LevelLimits.Number(LevelLimits.MAX_CHILD_OFFSET)} units");
        }

        /// <summary>
        /// The scalar defaults repeat the initial values of MoveView's own fields, such as 1 for
        /// the seconds per spin; keep the two in step.
        /// </summary>
        private static MoveValues ReadMove(TiledProperties props) => new(
            props.PointList("MoveView.m_path"),
            props.Float("MoveView.m_moveSpeed", 0f),
            props.Bool("MoveView.m_constantSpeed", false),
            props.FloatList("MoveView.m_rotation"),
            props.Float("MoveView.m_rotateTime", 0f),
            props.Float("MoveView.m_secondsPerSpin", 1f),
            props.Vector3("MoveView.m_childtOffset", Vector3.Zero),
            props.Bool("MoveView.m_useParent", false));

        /// <summary>
        /// Follows the same read, check, write order as an obstacle, but an area needs no picture,
        /// and an amount of 0 is valid even with both lists empty.
        /// </summary>
        private void ReadArea(TiledObject obj, TiledProperties props, Vector2 offset, LevelView level)
        {
            float radius = props.Float("m_raidus", 0f);
            var rect = props.Vector2("m_rectShape", Vector2.Zero);
            int amount = props.Int("m_amount", 0, required: true);
            var sizeRange = props.Vector2("m_sizeRange", Vector2.One);
            bool makeDynamic = props.Bool("m_makeDynamic", false);
            var massRange = props.Vector2("m_massRange", Vector2.One);
            var drags = props.Vector2("m_drags", Vector2.Zero);
            var shapes = props.EnumList<ManagerView.ObsticleColliderType>("m_areaObsticleObjects");
            var spriteNames = props.NameList("m_sprite");
            bool deadly = props.Bool("m_deadly", false);
            var collisionType = props.Enum("m_collisionType", ObsticleView.CollisionType.Hit);
            var tint1 = props.Color("m_spriteTint1", Color.White);
            var tint2 = props.Color("m_spriteTint2", Color.White);
            props.ReportUnused();
            if (amount < 0) props.Fail("m_amount", $"{amount}: an area cannot make fewer than 0");
            else props.Range("m_amount", amount, 0, LevelLimits.MAX_AREA_AMOUNT);
            props.Range("m_raidus", radius, 0f, LevelLimits.MAX_AREA_HALF_SIZE);
            // The second part is tested only when the first passes, so a pair wrong in both parts
            // gives one message.
            if (props.Range("m_rectShape", rect.X, 0f, LevelLimits.MAX_AREA_HALF_SIZE)) props.Range("m_rectShape", rect.Y, 0f, LevelLimits.MAX_AREA_HALF_SIZE);
            CheckPair(props, "m_sizeRange", sizeRange, LevelLimits.MIN_AREA_OBJECT_SIZE, LevelLimits.MAX_AREA_OBJECT_SIZE);
            // float.Epsilon is the smallest positive float: as the lower bound it shuts out a mass
            // of 0 without setting a practical minimum.
            CheckPair(props, "m_massRange", massRange, float.Epsilon, LevelLimits.MAX_MASS);
            if (props.Range("m_drags", drags.X, 0f, LevelLimits.MAX_DRAG)) props.Range("m_drags", drags.Y, 0f, LevelLimits.MAX_DRAG);
            props.Count("m_areaObsticleObjects", shapes, LevelLimits.MAX_AREA_LIST);
            props.Count("m_sprite", spriteNames, LevelLimits.MAX_AREA_LIST);
            // The draws of an area index these lists directly: an area that makes anything needs both.
            if (amount > 0 && shapes.Count == 0) props.Fail("m_areaObsticleObjects", "an area that makes obstacles needs at least one shape");
            if (amount > 0 && spriteNames.Count == 0) props.Fail("m_sprite", "an area that makes obstacles needs at least one sprite");
            // An unknown name is reported and skipped, which would shorten this list against the
            // names, but the error return below then drops the area.
            var sprites = new List<Sprite>();
            foreach (var spriteName in spriteNames)
            {
                if (TryGetSprite(spriteName, out var s, out var error)) sprites.Add(s);
                else props.Fail("m_sprite", error);
            }
            Sprite? placeholder = null;
            if (obj.IsTile) ResolvePicture(obj, props, null, "gid", out placeholder);
            if (props.HasErrors) return;

            // The scale is 1 whatever box is drawn in Tiled; the area's dimensions come from its
            // radius, rectangle and size range.
            AuthoredLevelWriter.Area(level, ObjectName(obj), Pose(obj, offset, Vector2.One), new AuthoredArea(radius, rect, amount,
                sizeRange, makeDynamic, massRange, drags, shapes, sprites, deadly, collisionType, tint1, tint2, placeholder));
        }

        private void ReadEnemy(TiledObject obj, TiledProperties props, Vector2 offset, LevelView level)
        {
            float coolDown = props.Float("m_coolDownTime", 0.75f);
            // Two messages for two cases: -1 is below 0, while 0 or 0.05 passes this test and is
            // then refused by Range, whose minimum is 0.1.
            if (coolDown < 0f) props.Fail("m_coolDownTime", "cannot be below 0");
            else props.Range("m_coolDownTime", coolDown, LevelLimits.MIN_COOL_DOWN, LevelLimits.MAX_SECONDS);
            props.ReportUnused();
            Sprite? picture = null;
            // The picture is optional: an enemy that is not a tile goes on with null, but a tile
            // whose picture fails to resolve is an error.
            if (obj.IsTile) ResolvePicture(obj, props, null, "gid", out picture);
            if (props.HasErrors) return;
            AuthoredLevelWriter.Enemy(level, ObjectName(obj), Pose(obj, offset, Vector2.One), coolDown, picture);
        }

        /// <summary>A "min, max" pair: both inside the range, the first not above the second.</summary>
        private static void CheckPair(TiledProperties props, string name, Vector2 pair, float min, float max)
        {
            // Returns at the first part out of range, so the order is compared only for two valid
            // numbers. Equal parts pass: "0.5, 0.5" is a fixed value, while "2, 1" fails.
            if (!props.Range(name, pair.X, min, max) || !props.Range(name, pair.Y, min, max)) return;
            if (pair.X > pair.Y) props.Fail(name, $"the smallest ({LevelLimits.Number(pair.X)}) is above the largest ({LevelLimits.Number(pair.Y)})");
        }
    }
}
