namespace Norvane.Engine.Templates;

/// <summary>Template data that can't be read or bound: names the template and every faulty field.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string template, IReadOnlyList<TemplateProblem> problems)
        : base($"The template {template} is not valid:{Environment.NewLine}{string.Join(Environment.NewLine, problems)}")
    {
        Template = template;
        Problems = problems;
    }

    /// <summary>The template's name (its asset or file name).</summary>
    public string Template { get; }

    public IReadOnlyList<TemplateProblem> Problems { get; }
}
