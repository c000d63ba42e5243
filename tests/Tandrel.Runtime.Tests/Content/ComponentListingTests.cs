/*
 * Compares the text ComponentListing writes for the Parts registry with the exact lines expected
 * for some of its types. Listing produces the whole text, Block cuts out one type's section, and
 * the tests compare that section, so a changed default, order or indent in Parts or in the writer
 * fails here.
 */
namespace Tandrel.Runtime.Tests.Content;

public class ComponentListingTests
{
    private static string Listing()
    {
        var output = new StringWriter();
        ComponentListing.Write(Parts.Registry(), output);
        // Both sides are brought to "\n", since the writer's line ends depend on the platform and
        // Block searches for "\n".
        return output.ToString().ReplaceLineEndings("\n");
    }

    private static string Block(string listing, string typeName)
    {
        // The leading newline and the " (" make the match a whole type name at the start of a
        // line. Adding 1 steps over the newline and turns a miss, -1, into the 0 refused below.
        int start = listing.IndexOf("\n" + typeName + " (", StringComparison.Ordinal) + 1;
        Assert.True(start > 0, $"{typeName} is not listed");
        // A section runs to the next blank line; without one, -1 would make the slice throw.
        int end = listing.IndexOf("\n\n", start, StringComparison.Ordinal);
        return listing[start..end];
    }

    [Fact]
    public void EachKeyIsListedWithItsTypeAndDefaultAsContentWritesThem()
    {
        string listing = Listing();

        Assert.Equal(
            """
            TShip (Tandrel.Runtime.Tests.Content.Parts.TShip)
              enabled: bool = true
              speed: float = 1
              mainGun: TGun (entity path) = null
              guns: TGun[] (entity path) = []
              parts: List<Entity> (entity path) = []
              self: Entity (entity path) = null
              explosion: Template = null
              drops: List<Template> = []
              loadout: Parts.Loadout = { "forward": null, "bullet": null, "level": 0 }
                forward: TGun (entity path) = null
                bullet: Template = null
                level: int = 0
              tint: Color = "#ffffffff"
              drift: Vector2 = [0, 0]
              armoured: bool? = null
            """.ReplaceLineEndings("\n"), Block(listing, "TShip"));
        Assert.Contains("  spread: Parts.Spread (one of Regular, Random, Aimed) = \"Regular\"\n  bullet: Template = null\n  sound: AudioClip = null\n  angles: float[] = [0]",
            Block(listing, "TGun"));
    }

    [Fact]
    public void WhatTemplatesMustCarryIsShownAndRunTimeStateIsLeftOut()
    {
        // Comparing the whole section proves that fired and live, both marked RuntimeState, are
        // absent.
        Assert.Equal(
            """
            TLauncher (Tandrel.Runtime.Tests.Content.Parts.TLauncher)
              enabled: bool = true
              shell: Template (root carries TShell) = null
              rounds: List<Template> (root is tagged "Bullet") = []
              magazine: Parts.Magazine = { "spares": [] }
                spares: Template[] (root carries TShell and is tagged "Bullet") = []
              capacity: int = 6
            """.ReplaceLineEndings("\n"), Block(Listing(), "TLauncher"));
    }

    [Fact]
    public void ANumbersBoundIsShownWithItsType()
    {
        Assert.Equal(
            """
            TFuse (Tandrel.Runtime.Tests.Content.Parts.TFuse)
              enabled: bool = true
              delay: float (at least 0) = 0
              period: float (above 0) = 1
              count: int (at least 0) = 0
            """.ReplaceLineEndings("\n"), Block(Listing(), "TFuse"));
    }
}
