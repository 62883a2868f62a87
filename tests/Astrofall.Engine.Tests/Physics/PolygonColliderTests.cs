using System.Numerics;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.Tests.Physics;

public class PolygonColliderTests
{
    private static Sprite Load(string file, Vector2? pivot = null)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Physics", "Fixtures", file);
        return new Sprite(file, TextureDecoder.Load(file, path), 100f, pivot);
    }

    private static (PhysicsScene Scene, SceneObject Shape) Place(Sprite sprite, Vector3 scale)
    {
        var s = new PhysicsScene();
        var o = new SceneObject(s.Scene, "shape");
        o.Transform.Position = new Vector3(10, 20, 0);
        o.Transform.LocalScale = scale;
        o.AddComponent<PolygonCollider2D>().Sprite = sprite;
        s.Steps(1);
        return (s, o);
    }

    // l-shape.png: 40 x 40 px, pivot at the centre (0.2 units from each edge): a 16 px wide left
    // column and a 16 px high bottom bar; the top-right 24 x 24 px is empty.
    [Theory]
    [InlineData(-0.15f, 0.15f, true)]   // top of the column
    [InlineData(0.15f, -0.15f, true)]   // right end of the bar
    [InlineData(-0.15f, -0.15f, true)]  // the corner where they meet
    [InlineData(0.05f, 0.05f, false)]   // the empty top-right
    [InlineData(0.15f, 0.15f, false)]
    [InlineData(0.25f, -0.15f, false)]  // beyond the picture
    public void LShapeOutlineHoldsItsOpaquePixelsOnly(float x, float y, bool inside)
    {
        var (s, _) = Place(Load("l-shape.png"), Vector3.One);
        var hit = s.Scene.Physics.OverlapPoint(new Vector2(10 + x, 20 + y));
        Assert.Equal(inside, hit != null);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(3f, 2f)]
    public void DiscOutlineFollowsTheScaledCircle(float sx, float sy)
    {
        // disc.png: radius 20 px = 0.2 units in a 48 px picture.
        var (s, o) = Place(Load("disc.png"), new Vector3(sx, sy, 1));
        var physics = s.Scene.Physics;
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8f;
            var dir = new Vector2(MathF.Cos(a) * sx, MathF.Sin(a) * sy);
            Assert.NotNull(physics.OverlapPoint(new Vector2(10, 20) + dir * 0.17f));
            Assert.Null(physics.OverlapPoint(new Vector2(10, 20) + dir * 0.23f));
        }
        var fixtures = o.GetComponent<PolygonCollider2D>()!.Fixtures;
        if (sx == sy) // a round picture under a uniform scale is one circle
            Assert.IsType<nkast.Aether.Physics2D.Collision.Shapes.CircleShape>(Assert.Single(fixtures).Shape);
        else
            Assert.All(fixtures, f =>
                Assert.InRange(((nkast.Aether.Physics2D.Collision.Shapes.PolygonShape)f.Shape).Vertices.Count, 3, 8));
    }

    /// <summary>A square whose edges carry small notches (a rivet row, a rough rim) would need a
    /// piece per notch traced exactly: the outline is simplified to a few pieces, off by no more
    /// than the notches' depth.</summary>
    [Fact]
    public void A_notched_outline_becomes_a_few_pieces_within_the_notch_depth()
    {
        const int size = 100;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int edge = Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y));
            int along = edge == x || edge == size - 1 - x ? y : x;
            bool notch = edge < 3 && along % 10 < 3 && along > 5 && along < size - 5;
            if (!notch) rgba[(y * size + x) * 4 + 3] = 255;
        }
        var sprite = new Sprite("notched", new Texture("notched", size, size, rgba: rgba), 100f);

        var pieces = SpriteOutline.ConvexPieces(sprite);
        Assert.InRange(pieces.Count, 1, 8);
        var (s, _) = Place(sprite, Vector3.One);
        for (int i = 0; i < 40; i++)
        {
            float a = i * MathF.Tau / 40f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float toEdge = 0.5f / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y)); // centre to the square's edge
            Assert.NotNull(s.Scene.Physics.OverlapPoint(new Vector2(10, 20) + dir * (toEdge - 0.05f)));
            Assert.Null(s.Scene.Physics.OverlapPoint(new Vector2(10, 20) + dir * (toEdge + 0.03f)));
        }
    }

    [Fact]
    public void PiecesAreConvexAndWithinTheVertexLimit()
    {
        foreach (var file in new[] { "l-shape.png", "disc.png" })
        {
            var pieces = SpriteOutline.ConvexPieces(Load(file, new Vector2(0f, 0f)));
            Assert.NotEmpty(pieces);
            Assert.All(pieces, p =>
            {
                Assert.InRange(p.Count, 3, SpriteOutline.MaxVerticesPerPiece);
                Assert.True(p.IsConvex());
            });
            // Pivot at the bottom-left: everything lies in the picture's first quadrant.
            Assert.All(pieces, p => Assert.All(p, v => Assert.True(v.X >= -1e-4f && v.Y >= -1e-4f)));
        }
    }

    [Fact]
    public void ADynamicPolygonBodyRestsOnTheFloorAtItsOutline()
    {
        var s = new PhysicsScene();
        s.Box("floor", Vector2.Zero, new Vector2(10, 1)); // top at 0.5
        var o = new SceneObject(s.Scene, "l");
        o.Transform.Position = new Vector3(0, 1.5f, 0);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.FreezeRotation = true;
        o.AddComponent<PolygonCollider2D>().Sprite = Load("l-shape.png");
        s.Steps(150);
        // The L's bottom is 0.2 below its pivot.
        Assert.Equal(0.7f, o.Transform.Position.Y, 1);
        Assert.Equal(1f, rb.Mass);
    }
}
