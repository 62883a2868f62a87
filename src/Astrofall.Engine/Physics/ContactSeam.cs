namespace Astrofall.Engine.Physics;

/// <summary>
/// Hands a component a contact report the way the physics step does: inside a step, so whatever
/// the report destroys leaves play at once and is torn down after it. For tests that stage a
/// contact without steering bodies into each other; play never calls it.
/// </summary>
internal static class ContactSeam
{
    public static void TriggerEnter(ContactComponent receiver, Collider other) => InsideStep(receiver, () => receiver.OnTriggerEnter(other));
    public static void TriggerStay(ContactComponent receiver, Collider other) => InsideStep(receiver, () => receiver.OnTriggerStay(other));
    public static void TriggerExit(ContactComponent receiver, Collider other) => InsideStep(receiver, () => receiver.OnTriggerExit(other));
    public static void CollisionEnter(ContactComponent receiver, Collision collision) => InsideStep(receiver, () => receiver.OnCollisionEnter(collision));

    private static void InsideStep(ContactComponent receiver, Action report) => receiver.Scene.RunAsPhysicsStep(report);
}
