/*
 * Piles overlapping circles of the game's layers on one point, so that only the layer rules decide
 * what touches or is found. The fixture's contact log shows which pairs the collision matrix lets
 * through, and overlap queries show what each tag's mask selects.
 */
using Tandrel.Flow;
using Tandrel.Runtime.Tests.Physics;

namespace Tandrel.Tests.Flow;

public class LayersTests : PhysicsFixture
{
    /// <summary>
    /// Enemies and both kinds of shot come in twos, so contacts within one layer would show up as
    /// well.
    /// </summary>
    private static readonly (string name, int layer)[] Bodies =
    {
        ("Player", Layers.Player), ("Enemy1", Layers.Enemy), ("Enemy2", Layers.Enemy),
        ("PlayerShot1", Layers.PlayerBullet), ("PlayerShot2", Layers.PlayerBullet),
        ("EnemyShot1", Layers.EnemyBullet), ("EnemyShot2", Layers.EnemyBullet),
    };

    private void BuildPile()
    {
        host.Load(s =>
        {
            // The matrix goes in before the bodies exist, so the first physics step already
            // follows it.
            Layers.ApplyCollisionMatrix(s.physics);
            foreach ((string name, int layer) in Bodies) Circle(s, name, Vector2.zero, layer: layer);
        });
        host.Tick();
    }

    [Fact]
    public void WithTheGamesMatrixBulletsHitOnlyTheOtherSideAndOneSidesAircraftNeverTouch()
    {
        BuildPile();

        // A contact may be logged from either side, so the two names are put in order and
        // duplicates dropped: "Player.Enter(Enemy1)" and "Enemy1.Enter(Player)" both become
        // "Enemy1-Player".
        string[] touching = log.Where(l => l.Contains(".Enter(")).Select(l =>
        {
            string a = l[..l.IndexOf('.')], b = l[(l.IndexOf('(') + 1)..^1];
            return string.CompareOrdinal(a, b) < 0 ? $"{a}-{b}" : $"{b}-{a}";
        }).Distinct().Order(StringComparer.Ordinal).ToArray();

        // Of the 21 possible pairs these 8 remain; no shot meets another shot or its own side.
        Assert.Equal(new[]
        {
            "Enemy1-Player", "Enemy1-PlayerShot1", "Enemy1-PlayerShot2",
            "Enemy2-Player", "Enemy2-PlayerShot1", "Enemy2-PlayerShot2",
            "EnemyShot1-Player", "EnemyShot2-Player",
        }, touching);
    }

    [Theory]
    [InlineData(TagNames.Player, "Player")]
    [InlineData(TagNames.Enemy, "Enemy1 Enemy2")]
    [InlineData(TagNames.Bullet, "EnemyShot1 EnemyShot2 PlayerShot1 PlayerShot2")]
    public void ATagsMaskFindsTheEntitiesOfThatTagOnly(string tag, string found)
    {
        BuildPile();
        Collider2D[] hits = host.scene.physics.OverlapCircleAll(Vector2.zero, 1f, Layers.MaskOf(tag));
        Assert.Equal(found, string.Join(" ", hits.Select(h => h.name).Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void ATagWithoutALayerOfItsOwnHasNoMask()
    {
        // A tag without a layer must fail loudly, since an empty mask would make a query quietly
        // find nothing.
        ArgumentException e = Assert.Throws<ArgumentException>(() => Layers.MaskOf(TagNames.Wall));
        Assert.Contains("\"Wall\" has no layer of its own", e.Message);
    }
}
