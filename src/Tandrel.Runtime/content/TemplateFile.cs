using System.Text.Json;

namespace Tandrel.Runtime.Content;

/// <summary>One template file on its way to becoming a <see cref="Template"/>.</summary>
internal sealed class TemplateFile
{
    public enum State { Waiting, Building, Built }

    public readonly string name;
    public readonly string label;
    public JsonDocument? document;
    public Template? template;
    public State state;

    public TemplateFile(string name, string label)
    {
        this.name = name;
        this.label = label;
    }
}
