/*
 * Checks that a failed component lookup names the entity by its path from the root, and that
 * asking through a component also names the component that asked. One gun, two levels below its
 * root, serves both lookups and the tag checks.
 */
namespace Tandrel.Runtime.Tests;

public class ComponentLookupTests
{
    private sealed class Gun : Behaviour { }
    private sealed class Hull : Behaviour { }

    [Fact]
    public void AMissingRequiredComponentIsNamedWithItsEntity()
    {
        var host = new HeadlessHost();
        Gun? gun = null;
        host.Load(s =>
        {
            Entity boss = s.CreateEntity("Boss");
            boss.tag = "Enemy";
            gun = s.CreateEntity("Left", s.CreateEntity("Guns", boss)).AddComponent<Gun>();
        });

        Assert.Same(gun, gun!.entity.GetRequiredComponent<Gun>());
        var onEntity = Assert.Throws<InvalidOperationException>(() => gun.entity.GetRequiredComponent<Hull>());
        Assert.Equal("'Boss/Guns/Left' has no Hull", onEntity.Message);
        var fromComponent = Assert.Throws<InvalidOperationException>(() => gun.GetRequiredComponent<Hull>());
        Assert.Equal("Gun on 'Boss/Guns/Left' needs a Hull on its entity, and there is none", fromComponent.Message);

        // Only the root was tagged, and a child does not take its parent's tag.
        Assert.False(gun.CompareTag("Enemy"));
        Assert.True(gun.CompareTag(Entity.DefaultTag));
    }
}
