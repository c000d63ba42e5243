/*
 * Checks that Instantiate copies a component's data but gives fields marked RuntimeState their
 * defaults. The template and the first clone are both changed before the second clone is made, so
 * a value leaking from either would show in it.
 */
using static Tandrel.Runtime.Tests.Content.Parts;

namespace Tandrel.Runtime.Tests.Content;

public class RuntimeStateTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void AClonesRunTimeStateStartsFromItsDefaultWhileItsDataIsCopied()
    {
        var t = new Template("launcher");
        Entity shellEntity = Template.AddChild(t.root, "Shell");
        TLauncher template = t.root.AddComponent<TLauncher>();
        // Both values differ from the defaults, 6 and -1, so copied and reset cannot be confused.
        template.capacity = 9;
        template.fired = 4;
        template.live.Add(shellEntity);
        host.Load(_ => { });

        TLauncher first = host.scene.Instantiate(t).GetComponent<TLauncher>()!;
        first.fired = 7;
        first.live.Add(first.entity);
        TLauncher second = host.scene.Instantiate(t).GetComponent<TLauncher>()!;

        Assert.Equal(9, second.capacity);
        Assert.Equal(-1, second.fired);
        Assert.Empty(second.live);
        Assert.NotSame(first.live, second.live);
        Assert.NotSame(template.live, second.live);
    }
}
