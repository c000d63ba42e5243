/*
 * Feeds enemies with impossible settings through both ways in. Templates written as JSON into a
 * temporary copy of the game's content must each be reported by the content check with file, path
 * and field, while enemies built in code with similar values must wake and leave the game running.
 * The first test works on disk alone, the second ticks an EnemyBed.
 */
using Tandrel.Combat;
using Tandrel.Enemies;
using Tandrel.Tests.Combat;
using Tandrel.Tests.Content;

namespace Tandrel.Tests.Enemies;

public class EnemyBadInputTests
{
    [Fact]
    public void TheContentCheckNamesFilePathAndFieldOfAnUnknownProgramANegativeTimingAndAnEnemyThatCouldNeverWake()
    {
        string dir = Directory.CreateTempSubdirectory("tandrel-content").FullName;
        try
        {
            // The faulty templates are added to a copy, so the check sees them among the complete
            // content while the source folder stays untouched.
            CopyTree(Fixtures.RealContent(), dir);
            string enemies = Path.Combine(dir, "templates", "enemies");
            Directory.CreateDirectory(enemies);
            // These four components take the places 0 to 3, which is why the messages below point
            // at components[4] for the enemy that follows them.
            const string body = """{ "type": "SpriteRenderer" }, { "type": "Rigidbody2D" }, { "type": "CircleCollider2D" }, { "type": "Aircraft", "maxHP": 5 }""";
            File.WriteAllText(Path.Combine(enemies, "numbered.json"),
                "{ \"components\": [ " + body + ", { \"type\": \"NormalEnemy\", \"ai\": 9, \"speed\": -1, \"moveTime\": -2, \"waitTime\": -0.5 } ] }");
            File.WriteAllText(Path.Combine(enemies, "misnamed.json"),
                "{ \"components\": [ " + body + ", { \"type\": \"NormalEnemy\", \"ai\": \"Sideways\" } ] }");
            File.WriteAllText(Path.Combine(enemies, "unseen.json"), """
                { "components": [ { "type": "Aircraft" }, { "type": "CircleCollider2D" } ],
                  "children": [ { "name": "Pod", "components": [ { "type": "NormalEnemy", "ai": "Static" } ] } ] }
                """);

            // Only findings on the enemies folder are kept, so a message about other content
            // cannot disturb the comparison.
            string[] lines = ContentCheck.Check(dir, ShippedContent.Sounds(dir), GameComponents.Registry())
                .Select(p => p.ToString()).Where(l => l.StartsWith("templates/enemies/", StringComparison.Ordinal)).ToArray();

            const string numbered = "templates/enemies/numbered.json: $.components[4].";
            // Both sides are sorted ordinally, so the order in which the check reports does not
            // matter, but a missing, additional or reworded message does.
            Assert.Equal(new[]
            {
                "templates/enemies/misnamed.json: $.components[4].ai (ai): \"Sideways\" is not a AI (one of Homing, MoveDown, ReturnUp, ReturnRight, ReturnLeft, Static)",
                numbered + "ai (ai): expected a name of AI, found a number",
                numbered + "speed (speed): NormalEnemy.speed must be at least 0, found -1",
                numbered + "moveTime (moveTime): NormalEnemy.moveTime must be at least 0, found -2",
                numbered + "waitTime (waitTime): NormalEnemy.waitTime must be at least 0, found -0.5",
                "templates/enemies/unseen.json: $ (NormalEnemy): 'unseen/Pod' carries NormalEnemy without a SpriteRenderer beside it: it is never seen, so it never wakes",
            }.Order(StringComparer.Ordinal), lines.Order(StringComparer.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first, because File.Copy does not create the one it copies into.
        foreach (string d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        foreach (string f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to), true);
    }

    [Fact]
    public void AnEnemySetUpFromCodeWithAnUnknownProgramOrNegativeTimesWakesAndHoldsStillWithoutStoppingTheGame()
    {
        using var bed = new EnemyBed();
        // The cast yields a value outside the enum's names, which C# allows without an exception.
        NormalEnemy unknown = bed.Place(bed.Enemy((NormalEnemy.AI)9, speed: 3f));
        NormalEnemy negative = bed.Place(bed.Enemy(NormalEnemy.AI.ReturnLeft, speed: -2f, moveTime: -1f, waitTime: -3f));
        bed.Show(unknown, new Vector2(-4f, 8f));
        bed.Show(negative, new Vector2(4f, 8f));
        bed.host.RunSeconds(2f);

        Assert.True(unknown.enabled);
        // The unknown program is awake and yet neither moves nor fires.
        Assert.Equal(new Vector2(-4f, 8f), (Vector2)unknown.entity.position);
        Assert.Empty(CombatBed.Fired(bed.GunOf(unknown)));
        // Past both legs at once, it flies its last one: left at a negative speed is right.
        Assert.True(negative.entity.position.x > 4f);
    }
}
