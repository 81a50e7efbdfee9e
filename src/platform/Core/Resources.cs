// Named resource templates: builders that make a new object hierarchy each time.
namespace Velmo.Platform;

public sealed class ResourceTemplate
{
    private readonly Func<GameObject> build;
    internal ResourceTemplate(string name, Func<GameObject> build) { Name = name; this.build = build; }
    public string Name { get; }
    internal GameObject Create() => build();
}

public static class Resources
{
    private static readonly Dictionary<string, ResourceTemplate> Templates = new();

    public static void Register(string name, Func<GameObject> build) => Templates[name] = new ResourceTemplate(name, build);

    /// <summary>The template registered under <paramref name="name"/>, or null.</summary>
    public static ResourceTemplate? Load(string name) => Templates.GetValueOrDefault(name);

    public static IEnumerable<string> Names => Templates.Keys;
}
