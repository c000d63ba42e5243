
namespace Tandrel.Runtime.Tests.Physics;

/// <summary>Writes every trigger event its entity hears into a shared log as "label.Kind(other)".</summary>
public class ContactProbe : Behaviour
{
    public string label = "probe";
    public TestLog? log;
    public Action<ContactProbe, Collider2D>? onEnter;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        log?.Add($"{label}.Enter({other.name})");
        onEnter?.Invoke(this, other);
    }

    protected override void OnTriggerStay2D(Collider2D other) => log?.Add($"{label}.Stay({other.name})");
    protected override void OnTriggerExit2D(Collider2D other) => log?.Add($"{label}.Exit({other.name})");
}
