namespace Tessar.Platform;

/// <summary>Builds one authored object (with its children and components) into a scene and returns its root.</summary>
public delegate GameObject TemplateBuilder(Scene scene);

/// <summary>An authored object template, registered by path and cloned by running its builder.</summary>
public sealed class Template(string path, TemplateBuilder builder)
{
    public string Path { get; } = path;
    public TemplateBuilder Builder { get; } = builder;
    public override string ToString() => Path;
}

/// <summary>Templates by path ("Base", "Level_1", ...), the build's resources.</summary>
public sealed class TemplateLibrary
{
    readonly Dictionary<string, Template> byPath = new(StringComparer.Ordinal);

    public void Register(string path, TemplateBuilder builder) => byPath[path] = new Template(path, builder);

    /// <summary>The template under <paramref name="path"/>, or null when none is registered.</summary>
    public Template? Load(string path) => byPath.TryGetValue(path, out var t) ? t : null;

    public bool Contains(string path) => byPath.ContainsKey(path);

    public IEnumerable<string> Paths => byPath.Keys;
}
