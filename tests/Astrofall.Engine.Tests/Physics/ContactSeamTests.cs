/*
 * Checks that reports staged through ContactSeam, with no bodies colliding, reach a ContactLog as
 * if inside a physics step: destroying the receiver deactivates it at once but completes only
 * after the report.
 */
using Astrofall.Engine.Physics;

namespace Astrofall.Engine.Tests.Physics;

public class ContactSeamTests
{
    [Fact]
    public void A_staged_report_arrives_inside_a_step_so_what_it_destroys_goes_after_it()
    {
        var scene = SceneSetup.Create();
        var receiverObject = new SceneObject(scene, "receiver");
        var log = receiverObject.AddComponent<ContactLog>();
        var other = new SceneObject(scene, "other").AddComponent<CircleCollider2D>();
        // Both start as true, so the False assertions below also prove that the hook ran.
        bool destroyedDuringReport = true, activeDuringReport = true;
        log.OnEnter = _ =>
        {
            scene.Destroy(receiverObject);
            destroyedDuringReport = receiverObject.IsDestroyed;
            activeDuringReport = receiverObject.ActiveSelf;
        };
        log.OnHit = c => Assert.True(scene.InPhysicsStep);

        // The hit goes first because the trigger report destroys the receiver.
        ContactSeam.CollisionEnter(log, new Collision(other));
        ContactSeam.TriggerEnter(log, other);

        Assert.Equal(["hit:other", "enter:other"], log.Entries);
        Assert.False(destroyedDuringReport); // left play at once ...
        Assert.False(activeDuringReport);
        Assert.True(receiverObject.IsDestroyed); // ... torn down after the "step"
        Assert.False(scene.InPhysicsStep);
    }
}
