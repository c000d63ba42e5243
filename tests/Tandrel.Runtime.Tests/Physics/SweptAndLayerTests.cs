
/*
 * Checks how a physics step moves bodies and decides which colliders meet. Tests place shapes
 * through the fixture, tick the host and read Enter, Stay and Exit entries from the log. Movement
 * by velocity or MovePosition is swept along its path, while setting a position is a jump. Other
 * tests cover the layer matrix, pairing among many colliders, and bodies that are static, switched
 * off or at positions that are not finite. Expected distances rest on a step of 1/60 second.
 */
namespace Tandrel.Runtime.Tests.Physics;

public class SweptAndLayerTests : PhysicsFixture
{
    public enum BulletShape { Circle, Box, Capsule }

    [Theory]
    [InlineData(BulletShape.Circle)]
    [InlineData(BulletShape.Box)]
    [InlineData(BulletShape.Capsule)]
    public void AFastBulletCannotPassThroughAThinTargetBetweenTwoSteps(BulletShape shape)
    {
        Entity bullet = null!;
        host.Load(s =>
        {
            bullet = shape switch
            {
                BulletShape.Circle => Circle(s, "bullet", Vector2.zero, 0.1f),
                BulletShape.Box => Box(s, "bullet", Vector2.zero, new Vector2(0.2f, 0.2f), 30f, RigidbodyType2D.Kinematic),
                _ => Capsule(s, "bullet", Vector2.zero, new Vector2(0.2f, 0.4f), CapsuleDirection2D.Vertical, RigidbodyType2D.Kinematic),
            };
            // The wall is about 0.1 thick at y = 5, while the bullet goes from 0 to 10 in one
            // step. It touches at neither end, so only a test of the path between them can find
            // it.
            Box(s, "wall", new Vector2(0.05f, 5), new Vector2(1, 0.1f), 10f);
        });
        bullet.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0, 600); // 10 units a step
        host.Tick();
        Assert.Equal(10f, bullet.position.y, 3);
        // The bullet already stands past the wall, yet the step reports Enter and Stay; Exit
        // follows in the next one.
        Assert.Equal(new[] { "wall.Enter(bullet)", "wall.Stay(bullet)" }, Heard("wall"));
        host.Tick();
        Assert.Equal(new[] { "wall.Enter(bullet)", "wall.Stay(bullet)", "wall.Exit(bullet)" }, Heard("wall"));
    }

    [Fact]
    public void MovePositionIsCarriedOutByTheNextStepAndSweptLikeVelocity()
    {
        Entity bullet = null!;
        host.Load(s => { bullet = Circle(s, "bullet", Vector2.zero, 0.1f); Box(s, "wall", new Vector2(0, 4), new Vector2(2, 0.1f)); });
        host.Tick();
        var body = bullet.GetComponent<Rigidbody2D>()!;
        // Only stores the target: the position stays 0 until the step carries it out. The wall at
        // y = 4 lies halfway along the path.
        body.MovePosition(new Vector2(0, 8));
        Assert.Equal(0f, bullet.position.y);
        host.Tick();
        Assert.Equal(8f, bullet.position.y, 4);
        Assert.Contains("wall.Enter(bullet)", log);

        log.Clear();
        bullet.position = new Vector3(0, 0); // a teleport is not a path: nothing on the way is touched
        host.Tick();
        // This Exit closes the contact made by the sweep before. The jump from 8 back to 0 crosses
        // the wall too, but brings no new Enter.
        Assert.Equal(new[] { "wall.Exit(bullet)" }, Heard("wall"));
    }

    [Fact]
    public void TheLayerMatrixDecidesWhichLayersTouch()
    {
        const int Enemy = 10, PlayerBullet = 11;
        host.Load(s => { Circle(s, "shot", Vector2.zero, layer: PlayerBullet); Circle(s, "enemy", new Vector2(0.5f, 0), layer: Enemy); });
        PhysicsWorld physics = host.scene.physics;
        Assert.False(physics.GetIgnoreLayerCollision(Enemy, PlayerBullet)); // everything touches until the scene says otherwise
        host.Tick();
        Assert.Contains("enemy.Enter(shot)", log);

        log.Clear();
        Physics2D.IgnoreLayerCollision(PlayerBullet, Enemy);
        // Set as (PlayerBullet, Enemy) and read the other way round: the matrix is symmetric.
        Assert.True(physics.GetIgnoreLayerCollision(Enemy, PlayerBullet));
        // Two ticks show that the contact ends once and that the ignored pair then stays silent,
        // though the circles still overlap.
        host.Tick(2);
        Assert.Equal(new[] { "enemy.Exit(shot)" }, Heard("enemy"));

        log.Clear();
        physics.IgnoreLayerCollision(Enemy, PlayerBullet, false);
        host.Tick();
        // Allowing the pair again starts a new contact with its own Enter.
        Assert.Equal(new[] { "enemy.Enter(shot)", "enemy.Stay(shot)" }, Heard("enemy"));

        // Layers run from 0 to 31, so 32 and -1 are both just outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.IgnoreLayerCollision(32, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.GetIgnoreLayerCollision(0, -1));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(100)] // enough on the layers to put them in grids
    public void AnEntityThatChangesLayerIsQueriedOnItAtOnceAndMeetsByItFromTheNextStep(int crowd)
    {
        Entity shot = null!;
        host.Load(s =>
        {
            shot = Circle(s, "shot", Vector2.zero, layer: 11);
            Circle(s, "player", new Vector2(0.5f, 0), layer: 9);
            // With 1 nothing is added; with 100, layers 11 and 12 get 99 small circles each, 30
            // units away so that they do not disturb the pair.
            for (int i = 1; i < crowd; i++)
            {
                Circle(s, $"a{i}", new Vector2(i, 30), 0.1f, layer: 11);
                Circle(s, $"b{i}", new Vector2(i, -30), 0.1f, layer: 12);
            }
        });
        host.scene.physics.IgnoreLayerCollision(12, 9);
        host.Tick();
        Assert.Contains("player.Enter(shot)", log);

        shot.layer = 12;
        // No step has run since the change: queries must already have dropped the shot from layer
        // 11 and found it on 12.
        Assert.Empty(Physics2D.OverlapCircleAll(Vector2.zero, 0.1f, LayerMask.GetMask(11)));
        Assert.Equal(new[] { "shot" }, Physics2D.OverlapCircleAll(Vector2.zero, 0.1f, LayerMask.GetMask(12)).Select(c => c.name));
        log.Clear();
        // The circles still overlap, but layer 12 ignores layer 9, so this step ends the contact.
        host.Tick();
        Assert.Equal(new[] { "player.Exit(shot)" }, Heard("player"));

        // A refused layer must leave everything as it was: the old value stays and queries on
        // layer 12 still find the shot.
        Assert.Throws<InvalidOperationException>(() => shot.layer = 32);
        Assert.Equal(12, shot.layer);
        Assert.Single(Physics2D.OverlapCircleAll(Vector2.zero, 0.1f, LayerMask.GetMask(12)));
    }

    [Fact]
    public void ManyCollidersOnOneLayerPairUpThroughTheGridExactlyOnce()
    {
        // A ring of 40 touching circles on one layer: each touches its two neighbours and nothing else.
        host.Load(s =>
        {
            for (int i = 0; i < 40; i++)
            {
                // Neighbours are 20·sin(π/40), about 1.57, apart, just under the two radii of 1.6;
                // the next but one is about 3.13 away. A smaller radius or fewer circles would
                // break the ring.
                float a = i * MathF.Tau / 40f;
                Circle(s, $"c{i}", new Vector2(10f * MathF.Cos(a), 10f * MathF.Sin(a)), 0.8f);
            }
        });
        host.Tick();
        for (int i = 0; i < 40; i++)
        {
            List<string> heard = Heard($"c{i}");
            // Adding 39 instead of taking away 1 keeps the index from going negative: circle 0
            // gets 39 and 1.
            var expected = new[] { $"c{(i + 39) % 40}", $"c{(i + 1) % 40}" }.Order().ToArray();
            // Cuts the other's name out of the brackets, "c0.Enter(c39)" giving "c39". Duplicates
            // are kept, so a pair reported twice fails.
            Assert.Equal(expected, heard.Where(l => l.Contains(".Enter(")).Select(l => l[(l.IndexOf('(') + 1)..^1]).Order().ToArray());
        }
    }

    [Fact]
    public void ALayerPutIntoTheGridIsFoundByTheOtherLayerOncePerPairEvenAcrossManyCells()
    {
        host.Load(s =>
        {
            for (int i = 0; i < 30; i++) Circle(s, $"e{i}", new Vector2(i, 0), body: null, layer: 10);
            for (int i = 0; i < 20; i++) Circle(s, $"far{i}", new Vector2(i * 3f, 40f), 0.1f, layer: 11);
            // Covers 5.1 to 5.3, inside e5, which ends at 5.5 where e6 begins.
            Circle(s, "small", new Vector2(5.2f, 0), 0.1f, layer: 11);
            // Covers 9.9 to 20.1 and so touches e10, which starts at 9.5, through e20, which
            // starts at 19.5: eleven circles. It stays clear of e9, which ends at 9.5, and of e21,
            // which starts at 20.5.
            Box(s, "long", new Vector2(15f, 0), new Vector2(10.2f, 0.2f), body: RigidbodyType2D.Kinematic, layer: 11);
        });
        host.Tick();
        string[] Entered(string who) => Heard(who).Where(l => l.Contains(".Enter(")).Select(l => l[(l.IndexOf('(') + 1)..^1]).Order().ToArray();
        Assert.Equal(new[] { "e5" }, Entered("small"));
        Assert.Equal(Enumerable.Range(10, 11).Select(i => $"e{i}").Order().ToArray(), Entered("long"));
        // Seen from the other side, the long box must also arrive once only.
        Assert.Equal(new[] { "long" }, Entered("e15"));
        Assert.Empty(Entered("e0"));
    }

    [Fact]
    public void ABodyKeepsItsVelocityThroughBeingStaticOrSwitchedOff()
    {
        Entity e = null!;
        host.Load(s => e = Circle(s, "body", Vector2.zero, body: RigidbodyType2D.Static));
        var body = e.GetComponent<Rigidbody2D>()!;
        // A static body accepts the velocity and keeps it without moving; the value takes effect
        // once the body is kinematic.
        body.velocity = new Vector2(60, 0); // one unit a step
        host.Tick(2);
        Assert.Equal(0f, e.position.x); // static bodies stay put

        body.bodyType = RigidbodyType2D.Kinematic;
        host.Tick(2);
        Assert.Equal(2f, e.position.x, 4);

        // While switched off the body misses one step. It then goes on from 2 to 3 without making
        // up for the lost one.
        body.enabled = false;
        host.Tick();
        Assert.Equal(2f, e.position.x, 4);
        body.enabled = true;
        host.Tick();
        Assert.Equal(3f, e.position.x, 4);

        // The velocity is cleared so that MovePosition alone decides where the body ends up.
        body.velocity = Vector2.zero;
        body.MovePosition(new Vector2(0, 5));
        // The second tick shows that the target is used once and the body then rests there.
        host.Tick(2);
        Assert.Equal(new Vector3(0, 5), e.position);
    }

    [Fact]
    public void AColliderAtANonsensePositionTouchesNothingAndSpoilsNothing()
    {
        host.Load(s =>
        {
            for (int i = 0; i < 20; i++) Circle(s, $"e{i}", new Vector2(i * 3f, 0), body: null, layer: 10);
            // NaN compares false with everything and infinity has no finite cell, so either could
            // upset sorting or grid bounds for the whole layer.
            Circle(s, "lost", new Vector2(float.NaN, 0), layer: 10);
            for (int i = 0; i < 20; i++) Circle(s, $"s{i}", new Vector2(i * 3f, 0.5f), 0.1f, layer: 11);
            Circle(s, "far", new Vector2(float.PositiveInfinity, 0), layer: 11);
        });
        host.Tick();
        Assert.Empty(Heard("lost"));
        Assert.Empty(Heard("far"));
        // Each small circle is 0.5 from its partner, within the radii 0.5 + 0.1, so all twenty
        // pairs must still be found beside the two stray ones.
        for (int i = 0; i < 20; i++) Assert.Contains($"s{i}.Enter(e{i})", log);
        // A NaN centre gives an empty result, unlike a NaN radius, which is refused.
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(float.NaN, 0), 1f));
    }
}
