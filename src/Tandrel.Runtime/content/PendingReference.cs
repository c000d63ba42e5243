/*
 * Keeps what a later lookup needs: the entity the path starts from, the type wanted, and the
 * callback that takes the result.
 */
namespace Tandrel.Runtime.Content;

/// <summary>An entity path read from content, resolved once its template's tree is complete.</summary>
internal sealed class PendingReference
{
    public readonly Entity root;
    public readonly string entityPath;
    public readonly Type wanted;
    public readonly Action<object?> assign;
    /// <summary>
    /// Together with field, this names the JSON place the reference belongs to.
    /// </summary>
    public readonly string jsonPath;
    public readonly string field;

    public PendingReference(Entity root, string entityPath, Type wanted, Action<object?> assign, string jsonPath, string field)
    {
        this.root = root;
        this.entityPath = entityPath;
        this.wanted = wanted;
        this.assign = assign;
        this.jsonPath = jsonPath;
        this.field = field;
    }
}
