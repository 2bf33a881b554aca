/*
 * Checks, on a fresh headless host per test, that repeated HeadController.Set calls pile up forces
 * and that Gun's bullet template is among its serialized fields.
 */
using Ragdrag.Platform.Physics;

namespace Ragdrag.Game.Tests.Player;

public sealed class PhysicsHelperTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false });

    public void Dispose() => host.Dispose();

    [Fact]
    public void HeadControllerSetAddsANewConstantForceEachTime()
    {
        var head = host.Engine.Scene.CreateObject("Head");
        var controller = head.AddComponent<HeadController>();
        controller.Set(head.AddComponent<ActiveRagdoll>());
        var first = controller.constantForce;
        // A null ragdoll must be accepted too, and the call still adds a second force without
        // removing the first.
        controller.Set(null!);

        Assert.NotNull(first);
        Assert.NotSame(first, controller.constantForce);
        Assert.Equal(2, head.GetComponents<ConstantForce>().Length);
        Assert.Same(head.GetComponents<ConstantForce>()[1], controller.constantForce);
    }

    [Fact]
    public void TheGunsBulletTemplateIsAStoredSetting()
    {
        // The field is matched by its name as text, so renaming it fails here and not at compile
        // time.
        Assert.Contains(SerializedFields.Of(typeof(Gun)), f => f.Name == "bulletPrefab" && f.FieldType == typeof(GunBullet));
    }
}
