namespace Tandrel.Runtime.Content;

/// <summary>
/// A template named by a field that says what its templates carry, checked once every template is built
/// (templates may name each other in any order, so the named one may not be built when it is read).
/// </summary>
internal sealed record TemplateCheck(string file, string path, string field, Template template, TemplateRequirement requirement)
{
    public static void RunAll(List<TemplateCheck> checks, ContentProblems problems, Func<Template, bool>? skip = null)
    {
        foreach (TemplateCheck c in checks)
        {
            if (skip is not null && skip(c.template)) continue;
            if (c.requirement.FaultOf(c.template) is string fault) problems.Add(c.file, c.path, c.field, fault);
        }
        checks.Clear();
    }
}
