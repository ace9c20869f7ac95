/*
 * Checks that collider and mover settings survive being written by ContentWriter and read back
 * through a ContentLibrary template. A parent with a box and a child with a capsule are stepped
 * once, written to text and instantiated again as a copy.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Engine.Tests.Content;

namespace Glidepath.Engine.Tests.Physics;

public class ColliderContentTests : PhysicsTest
{
    [Fact]
    public void AuthoredColliderFieldsSurviveAWriteAndReloadWhileStepStateStaysOut()
    {
        var root = Box("ground", Vector3.Zero, new Vector3(8, 1, 30), trigger: true, layer: 17);
        var child = new GameObject(World, "animal");
        child.Transform.SetParent(root.Transform, false);
        var capsule = child.AddComponent<CapsuleCollider>();
        (capsule.radius, capsule.height, capsule.direction, capsule.center) = (0.3f, 1.5f, 2, new Vector3(0, 1, 0));
        child.AddComponent<CharacterMover>().radius = 0.3f;
        // Without this step the checks on the text below would prove little, as there might be no
        // step state to leak into it.
        PhysicsStep(); // fills the colliders' step state

        string text = ContentWriter.Write(root);
        Assert.DoesNotContain("Shape", text);
        Assert.DoesNotContain("Owner", text);

        // The copy is built from the text alone, so a field that the writer dropped would come
        // back as its default.
        var copy = World.Instantiate(new ContentLibrary(ContentLoadingTests.FixtureRoot).ParseTemplate("resources/Ground", text));
        var box = copy.GetComponent<BoxCollider>()!;
        Assert.Equal((new Vector3(8, 1, 30), true, 17), (box.size, box.isTrigger, copy.Layer));
        var c = copy.Transform.Find("animal")!.GameObject.GetComponent<CapsuleCollider>()!;
        Assert.Equal((0.3f, 1.5f, 2, new Vector3(0, 1, 0)), (c.radius, c.height, c.direction, c.center));
        Assert.Equal(0.3f, c.GetComponent<CharacterMover>()!.radius);
    }
}
