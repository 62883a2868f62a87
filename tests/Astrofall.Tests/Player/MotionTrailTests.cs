/*
 * Checks a motion trail on a UI image: ghost copies that are made hidden, shown by a switch, and
 * then chase the image frame by frame. The constructor makes a canvas, a panel, a sibling and the
 * image, and hands the trail a template for its ghosts. A test then calls Build to choose the
 * number of copies and run the first frame, switches the trail, moves the image and steps the
 * host. Poses are read back through the trail's own lists, so Build has to come before any look at
 * a copy.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.UI;
using Astrofall.Player;

namespace Astrofall.Tests.Player;

public class MotionTrailTests
{
    private readonly HeadlessHost m_host = new();
    private readonly SceneObject m_image;
    private readonly SceneObject m_sibling;
    private readonly MotionTrail m_trail;

    public MotionTrailTests()
    {
        var canvas = new SceneObject(m_host.Scene, "Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject(m_host.Scene, "Panel", canvas.Transform);
        panel.AddComponent<RectTransform>();
        m_sibling = new SceneObject(m_host.Scene, "Backing", panel.Transform);
        m_image = new SceneObject(m_host.Scene, "Image", panel.Transform);
        m_image.AddComponent<RectTransform>().SizeDelta = new Vector2(100f, 100f);
        m_image.AddComponent<Image>();
        m_trail = m_image.AddComponent<MotionTrail>();
        // The callback runs on the root of a ghost, so a copy has the rect and the picture whose
        // alpha and pose the tests read.
        m_trail.OrgTrailObj = new Template("Ghost", root =>
        {
            root.AddComponent<RectTransform>().SizeDelta = new Vector2(100f, 100f);
            root.AddComponent<Image>();
        });
    }

    private Transform Copy(int i) => m_trail.TrailRect[i].Transform;

    /// <summary>
    /// The count and the pose are set before the step because the copies are expected to exist, and
    /// to carry the image's position and scale, once that one frame has run.
    /// </summary>
    private void Build(int copies)
    {
        m_trail.NumTrails = copies;
        m_image.Transform.LocalPosition = new Vector3(10f, 20f, 0f);
        m_image.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        m_host.Step();
    }

    [Fact]
    public void Copies_are_made_hidden_behind_the_image_fading_down_the_chain()
    {
        Build(3);
        var parent = m_image.Transform.Parent!;
        Assert.Equal(["Ghost", "Ghost", "Ghost", "Backing", "Image"], Children(parent));
        // Each copy went first, so copy 0 is drawn last of the three.
        Assert.Same(Copy(0), parent.GetChild(2));
        Assert.Same(Copy(2), parent.GetChild(0));
        // Alpha drops by 1/6 from one copy to the next: 9/12, 7/12, 5/12.
        float[] alphas = [0.75f, 7f / 12f, 5f / 12f];
        for (int i = 0; i < 3; i++)
        {
            Assert.False(m_trail.Trail[i].ActiveSelf);
            Assert.Equal(alphas[i], m_trail.Trail[i].GetComponent<Image>()!.Color.A, 5);
            Assert.Equal(new Vector3(10f, 20f, 0f), Copy(i).LocalPosition);
            Assert.Equal(new Vector3(2f, 2f, 1f), Copy(i).LocalScale);
        }
        Assert.Same(m_image.GetComponent<RectTransform>(), m_trail.OrgRect);
    }

    [Fact]
    public void With_no_copies_switching_does_nothing_visible()
    {
        Build(0);
        m_trail.StartStopTrail(true);
        m_image.Transform.LocalPosition = new Vector3(500f, 0f, 0f);
        m_host.Step(3);
        Assert.Empty(m_trail.Trail);
        // Only the sibling and the image are under the panel, so no ghost was added.
        Assert.Equal(2, m_image.Transform.Parent!.ChildCount);
    }

    [Fact]
    public void One_copy_closes_half_the_distance_each_frame()
    {
        Build(1);
        m_trail.StartStopTrail(true);
        Assert.True(m_trail.Trail[0].ActiveSelf);
        m_image.Transform.LocalPosition = new Vector3(90f, 20f, 0f);
        m_image.Transform.LocalScale = new Vector3(4f, 4f, 1f);
        // Half of the remaining gap to 90 goes each frame: 10 to 50, 50 to 70, 70 to 80. Scale
        // follows the same rule from 2 towards 4, through 3 and 3.5 to 3.75.
        float[] xs = [50f, 70f, 80f];
        foreach (float x in xs)
        {
            m_host.Step();
            Assert.Equal(new Vector3(x, 20f, 0f), Copy(0).LocalPosition);
        }
        Assert.Equal(3.75f, Copy(0).LocalScale.X);
    }

    [Fact]
    public void Each_copy_lags_one_frame_behind_the_one_before()
    {
        Build(3);
        m_trail.StartStopTrail(true);
        // With the image at rest a frame must leave the whole chain on its pose, which gives the
        // lag check below a known start at x = 10.
        m_host.Step();
        Assert.All(m_trail.TrailRect, r => Assert.Equal(new Vector3(10f, 20f, 0f), r.Transform.LocalPosition));

        var copy0 = new List<float>();
        for (int frame = 1; frame <= 5; frame++)
        {
            m_image.Transform.LocalPosition = new Vector3(10f + 64f * frame, 20f, 0f);
            m_host.Step();
            copy0.Add(Copy(0).LocalPosition.X);
            for (int k = 1; k < 3; k++)
            {
                // Copy k stands where copy 0 stood k frames ago. In frame 1 copy 1 has no such
                // entry and is still at 10; in frame 2 it takes copy0[^2], the value from frame 1.
                float expected = copy0.Count > k ? copy0[^(k + 1)] : 10f;
                Assert.Equal(expected, Copy(k).LocalPosition.X);
            }
        }
        Assert.True(copy0[^1] < m_image.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_turn_across_zero_sweeps_back_through_the_half_turn()
    {
        Build(1);
        m_image.Transform.LocalRotation = 350f;
        m_trail.StartStopTrail(true);
        // Angles are blended as plain numbers, not along the shorter arc: halfway from 350 to 10
        // is (350 + 10) / 2 = 180, although the turn itself is only 20 degrees.
        m_image.Transform.LocalRotation = 10f;
        m_host.Step();
        Assert.Equal(180f, Copy(0).LocalRotation);
    }

    [Fact]
    public void Switching_on_again_collapses_the_trail_and_off_keeps_the_last_poses()
    {
        Build(2);
        m_trail.StartStopTrail(true);
        m_image.Transform.LocalPosition = new Vector3(200f, 20f, 0f);
        // Two frames are too few for copy 1 to reach the image, so the held pose differs from x =
        // 200 and the checks below can tell a kept pose from a snapped one.
        m_host.Step(2);
        m_trail.StartStopTrail(false);
        var held = Copy(1).LocalPosition;
        Assert.NotEqual(new Vector3(200f, 20f, 0f), held);
        m_image.Transform.LocalPosition = new Vector3(-300f, 0f, 0f);
        m_host.Step();
        Assert.False(m_trail.Trail[1].ActiveSelf);
        Assert.Equal(held, Copy(1).LocalPosition);

        // No step follows, so the copies must jump to the image inside the call itself. The second
        // call repeats it with the trail already on.
        m_trail.StartStopTrail(true);
        m_trail.StartStopTrail(true);
        Assert.All(m_trail.TrailRect, r => Assert.Equal(new Vector3(-300f, 0f, 0f), r.Transform.LocalPosition));
        Assert.True(m_trail.TrailActive);
    }

    private static List<string> Children(Transform parent)
    {
        var names = new List<string>();
        for (int i = 0; i < parent.ChildCount; i++) names.Add(parent.GetChild(i).Name);
        return names;
    }
}
