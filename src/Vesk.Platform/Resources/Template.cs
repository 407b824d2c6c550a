namespace Vesk.Platform;

/// <summary>
/// A stored template: a saved scene-object tree in JSON that can be copied into the scene. Loaded from
/// ".tpl.json" files by the resource store; see <see cref="TemplateBuilder"/> for the format.
/// </summary>
public sealed class Template
{
    private Template(string path, JsonLiteNode root, ResourceStore store) { this.path = path; Root = root; Store = store; }

    /// <summary>The resource path the template was loaded from (used in error messages).</summary>
    public string path { get; }
    public string name => Root["name"]?.AsString() ?? System.IO.Path.GetFileName(path);
    internal JsonLiteNode Root { get; }
    internal ResourceStore Store { get; }

    /// <summary>Parses template text; a syntax error throws <see cref="TemplateLoadException"/> with the line.</summary>
    public static Template Parse(string json, string path, ResourceStore? store = null)
    {
        string file = path + ".tpl.json";
        JsonLiteNode root;
        try { root = JsonLite.Parse(json); }
        catch (JsonLiteException ex) { throw new TemplateLoadException(file, ex.Line, $"JSON syntax error: {ex.Message}"); }
        if (root.kind != JsonLiteNode.Kind.Object) throw new TemplateLoadException(file, root.line, "a template is a JSON object");
        return new Template(path, root, store ?? Engine.Current.Resources);
    }

    /// <summary>
    /// Copies the template into the scene under <paramref name="parent"/> (none = a root). The copy's creation hooks
    /// run first, then its enable hooks, inside the call. Position and rotation are world values when given.
    /// </summary>
    public SceneObject Instantiate(Transform? parent = null, Vec3? position = null, Quat? rotation = null)
    {
        var builder = new TemplateBuilder(Store);
        SceneObject root = builder.Build(this, parent);
        if (rotation is { } r) root.transform.rotation = r;
        if (position is { } p) root.transform.position = p;
        Engine.Current.Lifecycle.TreeAttached(root);
        return root;
    }

    /// <summary>Copies the template and returns its root's component of type <typeparamref name="T"/>.</summary>
    public T? Instantiate<T>(Transform? parent = null, Vec3? position = null, Quat? rotation = null) where T : class =>
        Instantiate(parent, position, rotation).GetComponent<T>();

    public override string ToString() => $"Template {path}";
}
