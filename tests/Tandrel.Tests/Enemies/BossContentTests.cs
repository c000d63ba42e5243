/*
 * Checks boss content from both sides: that the content check reports broken bosses with file,
 * path and field, and that the shipped stage sets hold the bosses they should. The first test
 * breaks a temporary copy of the real content, so the check runs against a full folder. The second
 * reads the shared loaded content and inspects the boss inside each stage's tip.
 */
using System.Text.Json.Nodes;
using Tandrel.Combat;
using Tandrel.Enemies;
using Tandrel.Tests.Content;

namespace Tandrel.Tests.Enemies;

public class BossContentTests
{
    [Fact]
    public void TheContentCheckNamesFilePathAndFieldOfABossMissingItsPartsAStateThatIsNoneOfItsOwnAndATimeLimitBelowZero()
    {
        string dir = Directory.CreateTempSubdirectory("tandrel-content").FullName;
        try
        {
            CopyTree(Fixtures.RealContent(), dir);
            // Each component breaks one rule: ShotLasers is no state of Boss1Controller, None is a
            // valid state name but not one Boss2Controller may open with, and -5 is not above
            // zero. Their order gives the indices [0] to [2] in the expected lines.
            File.WriteAllText(Path.Combine(dir, "templates", "bosses", "bad_states.json"), """
                { "components": [
                    { "type": "Boss1Controller", "openingState": "ShotLasers" },
                    { "type": "Boss2Controller", "openingState": "None" },
                    { "type": "BattleTimer", "time": -5 } ] }
                """);
            // The boss sits on a child, so the check has to search below the root. It has only a
            // picture and its controller, which yields one problem for each of the five missing
            // companions.
            File.WriteAllText(Path.Combine(dir, "templates", "stages", "boss_bare.json"), """
                { "children": [ { "name": "Bare", "components": [
                    { "type": "SpriteRenderer", "sprite": "bosses/mantis_body" }, { "type": "Boss3Controller" } ] } ] }
                """);
            string stagesFile = Path.Combine(dir, "stages", "normal.json");
            JsonNode stages = JsonNode.Parse(File.ReadAllText(stagesFile))!;
            // Appended after the tip each shipped stage already has, so the new entries are
            // reported at index 1. The first holds the bare boss, the second a template with no
            // boss at all.
            stages["stages"]![0]!["bossStageTips"]!.AsArray().Add("stages/boss_bare");
            stages["stages"]![1]!["bossStageTips"]!.AsArray().Add("stages/empty");
            File.WriteAllText(stagesFile, stages.ToJsonString());

            // Sounds come from the copied folder's file names, so sound references in the real
            // templates resolve and add no problems to the list.
            string[] lines = ContentCheck.Check(dir, ShippedContent.Sounds(dir), GameComponents.Registry()).Select(p => p.ToString()).ToArray();

            const string bad = "templates/bosses/bad_states.json: $.components", bare = "stages/normal.json: $.stages[0].bossStageTips[1] (bossStageTips): boss tip 'stages/boss_bare': 'Bare' carries Boss3Controller but no ";
            // Both sides are sorted, so the order of reporting is free, but the full list must
            // match: a fault anywhere else in the shipped content would fail this test too.
            Assert.Equal(new[]
            {
                bad + "[0].openingState (openingState): \"ShotLasers\" is not a State (one of None, ShotGuidedBullet, ShotAimingBullet)",
                bad + "[1].openingState (openingState): Boss2Controller.openingState must be one of ShotScatterBullet, ShotCannons, found None",
                bad + "[2].time (time): BattleTimer.time must be above 0, found -5",
                bare + "Aircraft beside it: it could never be hurt nor die",
                bare + "BattleTimer beside it: its fight would have no time limit",
                bare + "ClearFlag beside it: beating it or seeing it leave would never end the stage",
                bare + "Rigidbody2D beside it: it could neither fly in nor away",
                bare + "Collider2D beside it: no bullet could hit it",
                "stages/normal.json: $.stages[1].bossStageTips[1] (bossStageTips): boss tip 'stages/empty' holds no boss: no entity in it carries a boss controller",
            }.Order(StringComparer.Ordinal), lines.Order(StringComparer.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The target must already exist. Directories are made first because File.Copy does not create
    /// them. Replace swaps the prefix of each path, and would also change any later repeat of that
    /// text within it.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (string d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        foreach (string f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to), true);
    }

    /// <summary>The boss of each stage tip, as its template is built.</summary>
    private static BossController BossOf(Template tip) => Assert.Single(tip.root.GetComponentsInChildren<BossController>(includeInactive: true));

    [Fact]
    public void EachStageHasItsOwnKindOfBossAndTheHardSetsAreTougherAndCapped()
    {
        GameContent content = ShippedContent.Value;
        // Indexed by stage from zero. The fifth and sixth stages share FinalBossController, so the
        // type alone cannot tell them apart; their moveType is checked after the loop.
        Type[] kinds = [typeof(Boss1Controller), typeof(Boss2Controller), typeof(Boss3Controller), typeof(Boss4Controller), typeof(FinalBossController), typeof(FinalBossController)];
        for (int stage = 0; stage < 6; stage++)
        {
            // Single throws unless the stage lists exactly one boss tip, and BossOf then asserts
            // exactly one controller within it, inactive entities included.
            BossController normal = BossOf(content.normal.stages[stage].bossStageTips.Single());
            BossController hard = BossOf(content.hard.stages[stage].bossStageTips.Single());
            Assert.Equal((kinds[stage], kinds[stage]), (normal.GetType(), hard.GetType()));
            Aircraft normalBody = normal.entity.GetComponent<Aircraft>()!, hardBody = hard.entity.GetComponent<Aircraft>()!;
            Assert.True(hardBody.maxHP > normalBody.maxHP, $"stage {stage + 1}: the hard boss is no tougher");
            Assert.True(hardBody.dpsCapOnHard, $"stage {stage + 1}: the hard boss is not held by the damage cap");
        }
        // The final boss bobs; the secret stage's flies the figure-eight.
        Assert.Equal(FinalBossController.MoveType.Type_1, ((FinalBossController)BossOf(content.normal.stages[4].bossStageTips[0])).moveType);
        Assert.Equal(FinalBossController.MoveType.Type_2, ((FinalBossController)BossOf(content.normal.stages[5].bossStageTips[0])).moveType);
    }
}
