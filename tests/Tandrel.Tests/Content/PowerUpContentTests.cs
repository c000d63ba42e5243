namespace Tandrel.Tests.Content;

public class PowerUpContentTests
{
    /// <summary>
    /// With the game's own components: an unknown power-up, a power-up given as a number, an item without a
    /// picture, pool entries that are no items and option fields naming templates that are no options are each
    /// named with their file and path, and nothing else of the items or the player is.
    /// </summary>
    [Fact]
    public void ItemsPoolsAndOptionFieldsThatCannotWorkAreReportedWhereTheyAreWritten()
    {
        string[] lines = ContentCheck.Check(Fixtures.Dir("powerups"), new FakeSoundBank())
            .Select(p => p.ToString())
            .Where(l => l.StartsWith("items/", StringComparison.Ordinal) || l.StartsWith("templates/", StringComparison.Ordinal))
            .ToArray();

        string[] expected =
        {
            "items/pools.json: $.stage1[1] (stage1): 'items/picture' has no Item on its root",
            "items/pools.json: $.stage3[0] (stage3): 'options/wingman' has no Item on its root",
            "templates/items/faceless.json: $: carries an Item but no SpriteRenderer with a picture on its root",
            "templates/items/number_id.json: $.components[1].itemID (itemID): expected a name of ItemID, found a number",
            "templates/items/unknown_id.json: $.components[1].itemID (itemID): \"Option_Sideways\" is not a ItemID",
            "templates/player/player.json: $.components[1].optionPrefabs.laserOption (laserOption): OptionPrefabs.laserOption needs a template whose root carries Option; \"items/picture\" has no Option on its root",
            "templates/player/player.json: $.components[1].optionPrefabs.sentryGunPrefab (sentryGunPrefab): OptionPrefabs.sentryGunPrefab needs a template whose root carries Option",
        };
        Assert.Equal(expected.Length, lines.Length);
        for (int i = 0; i < expected.Length; i++) Assert.StartsWith(expected[i], lines[i], StringComparison.Ordinal);
    }
}
