/*
 * Turns a parsed template tree into live scene objects in two passes. Build walks the JSON through
 * BuildObject, which creates each object, applies its own fields, then its components, then its
 * children; "#id" references met on the way are only queued. Once the whole tree stands,
 * ResolveReferences looks the ids up and sets the waiting fields, so a reference may point
 * forward. Each template copied in has its own Scope, which keeps ids apart and puts the right
 * file name in messages. Problems in the data are logged through Error and building continues.
 */
namespace Vesk.Platform;

/// <summary>
/// Builds scene objects from template JSON. An object node has "name", optional "id", "active", "layer", "tag",
/// "position", "rotation" (Euler degrees [x, y, z] or a quaternion [x, y, z, w]), "scale", "survivesSceneChange",
/// "components" (each with "type" and field values, optional "enabled") and "children". A node with "template"
/// copies another template there; its "components" entries then override the fields of the copy's components of
/// the same type (or add one). Errors name the file, the line and the field; building goes on with the rest.
/// </summary>
internal sealed class TemplateBuilder(ResourceStore store)
{
    /// <summary>
    /// Bounds how many nested templates may be open at once; a template that contains itself would
    /// otherwise recurse until the stack ran out.
    /// </summary>
    private const int MaxNesting = 16;
    private readonly List<PendingReference> _pending = [];
    private int _nesting;

    /// <summary>
    /// The root node must be a JSON object, which Template.Parse has checked. Template.Instantiate
    /// calls TreeAttached only after this returns, so the references are already set by then.
    /// </summary>
    public SceneObject Build(Template template, Transform? parent)
    {
        var scope = new Scope(template.path + ".tpl.json");
        SceneObject root = BuildObject(template.Root, parent, scope);
        ResolveReferences();
        return root;
    }

    private SceneObject BuildObject(JsonLiteNode node, Transform? parent, Scope scope)
    {
        SceneObject obj;
        if (node["template"] is { } tplNode)
        {
            // A nested template that cannot be loaded leaves a plain object in its place, so the
            // fields, components and children listed here still have something to go on.
            obj = BuildNested(tplNode, parent, scope) ?? new SceneObject(node["name"]?.AsString() ?? "Missing", parent);
        }
        else
        {
            obj = new SceneObject(node["name"]?.AsString() ?? "New Object", parent);
        }

        if (node["id"]?.AsString() is { } id)
        {
            // The first object keeps a duplicated id; the later one is still built but cannot be
            // referenced by it. For a nested copy this id belongs to the outer file, while ids
            // inside the copy stay in their own scope.
            if (!scope.Ids.TryAdd(id, obj)) Error(scope, node["id"]!, "id", $"duplicate id \"{id}\"");
        }
        ApplyObjectFields(node, obj, scope);

        if (node["components"] is { } comps)
        {
            if (comps.kind != JsonLiteNode.Kind.Array) Error(scope, comps, "components", "expected an array");
            else foreach (JsonLiteNode c in comps.items!) BuildComponent(c, obj, scope, overrideExisting: node["template"] is not null);
        }
        if (node["children"] is { } kids)
        {
            if (kids.kind != JsonLiteNode.Kind.Array) Error(scope, kids, "children", "expected an array");
            else foreach (JsonLiteNode k in kids.items!)
            {
                // BuildObject reads the node's members without a check, so anything but an object
                // has to be stopped here.
                if (k.kind != JsonLiteNode.Kind.Object) { Error(scope, k, "children", "expected an object"); continue; }
                BuildObject(k, obj.transform, scope);
            }
        }
        return obj;
    }

    private SceneObject? BuildNested(JsonLiteNode tplNode, Transform? parent, Scope scope)
    {
        string? path = tplNode.AsString()?.TrimStart('@');
        if (path is null) { Error(scope, tplNode, "template", "expected a template path"); return null; }
        // The counter rises only while a copy is being built: sixteen copies inside one another
        // pass, the seventeenth is refused, and siblings do not add up.
        if (_nesting >= MaxNesting) { Error(scope, tplNode, "template", $"templates nested deeper than {MaxNesting} (a template that contains itself?)"); return null; }
        Template? inner = store.Load<Template>(path);
        if (inner is null) { Error(scope, tplNode, "template", $"template \"{path}\" not found"); return null; }
        _nesting++;
        try { return BuildObject(inner.Root, parent, new Scope(inner.path + ".tpl.json")); }
        finally { _nesting--; }
    }

    /// <summary>
    /// Members absent from the node leave the object as it is, so a node with "template" overrides
    /// only what it lists and keeps the copy's other values.
    /// </summary>
    private void ApplyObjectFields(JsonLiteNode node, SceneObject obj, Scope scope)
    {
        foreach (var (key, value) in node.members!)
        {
            switch (key)
            {
                case "name": if (value.AsString() is { } n) obj.name = n; else Error(scope, value, key, "expected text"); break;
                case "active": if (value.kind == JsonLiteNode.Kind.Bool) obj.SetActiveSilently(value.boolValue); else Error(scope, value, key, "expected true or false"); break;
                case "layer":
                    if (value.kind == JsonLiteNode.Kind.Number && value.number is >= 0 and <= 31 && value.number == Math.Floor(value.number)) obj.layer = (int)value.number;
                    else Error(scope, value, key, "expected a layer 0..31");
                    break;
                case "tag": if (value.AsString() is { } t) obj.tag = t; break;
                case "survivesSceneChange": if (value.kind == JsonLiteNode.Kind.Bool) obj.survivesSceneChange = value.boolValue; break;
                // Read returns the Failed marker after logging, and the type pattern lets that
                // fall through without touching the transform.
                case "position": if (Read(value, typeof(Vec3), scope, key) is Vec3 p) obj.transform.localPosition = p; break;
                case "scale":
                    // A 2D scale [x, y] keeps z at 1: a zero depth scale would flatten the object's colliders away.
                    if (Read(value, typeof(Vec3), scope, key) is Vec3 s) obj.transform.localScale = HasZ(value) ? s : new Vec3(s.x, s.y, 1);
                    break;
                case "rotation": if (Read(value, typeof(Quat), scope, key) is Quat q) obj.transform.localRotation = q; break;
                case "id": case "template": case "components": case "children": break;
                default: Error(scope, value, key, "unknown object member (ignored)"); break;
            }
        }
    }

    /// <summary>
    /// Asked only after the value has been read as a Vec3, so it is an array or an object: [2, 3]
    /// has no z and becomes (2, 3, 1), while [2, 3, 0] keeps its zero.
    /// </summary>
    private static bool HasZ(JsonLiteNode v) => v.kind == JsonLiteNode.Kind.Array ? v.items!.Count > 2 : v["z"] is not null;

    private void BuildComponent(JsonLiteNode node, SceneObject obj, Scope scope, bool overrideExisting)
    {
        if (node.kind != JsonLiteNode.Kind.Object) { Error(scope, node, "components", "expected an object"); return; }
        string? typeName = node["type"]?.AsString();
        if (typeName is null) { Error(scope, node, "type", "a component needs a \"type\""); return; }
        Type? type = ComponentTypes.Resolve(typeName, out string? reason);
        if (type is null) { Error(scope, node["type"]!, "type", reason!); return; }

        Component? c = null;
        // An object already has its transform, so a Transform entry fills the existing one even
        // outside a template copy. The type must match exactly: a component of a derived type is
        // not overridden, and a new one is added instead.
        if (overrideExisting || typeof(Transform).IsAssignableFrom(type))
            c = obj.GetComponent(type) is { } existing && existing.GetType() == type ? existing : null;
        if (c is null)
        {
            try
            {
                c = (Component)Activator.CreateInstance(type)!;
            }
            catch (Exception ex)
            {
                Error(scope, node, "type", $"cannot create {typeName}: {ex.InnerException?.Message ?? ex.Message}");
                return;
            }
            obj.AttachComponent(c);
        }

        foreach (var (key, value) in node.members!)
        {
            if (key == "type") continue;
            if (key == "enabled")
            {
                if (c is Behaviour b && value.kind == JsonLiteNode.Kind.Bool) b.SetEnabledSilently(value.boolValue);
                else Error(scope, value, key, "expected true or false on a behaviour");
                continue;
            }
            TemplateMember? member = TemplateMember.Find(type, key);
            if (member is null) { Error(scope, value, $"{type.Name}.{key}", "no such field"); continue; }
            AssignMember(member, c, value, scope, $"{type.Name}.{key}");
        }
    }

    /// <summary>
    /// Fills a member in one of three ways: in place for an existing class record, queued for a
    /// "#id", converted and then set for the rest. Struct records take the last way, because Get
    /// hands back a boxed copy and filling that would not reach the target.
    /// </summary>
    private void AssignMember(TemplateMember member, object target, JsonLiteNode value, Scope scope, string field)
    {
        // A nested record already made by its constructor is filled in place so its defaults survive.
        if (value.kind == JsonLiteNode.Kind.Object && TemplateValues.IsRecord(member.Type) && member.Get(target) is { } existing && !member.Type.IsValueType)
        {
            FillRecord(existing, value, scope, field);
            return;
        }
        if (value.AsString() is { } s && s.StartsWith('#') && TemplateValues.IsReferenceType(member.Type))
        {
            _pending.Add(new PendingReference(scope, value, field, s[1..], member.Type, v => member.Set(target, v)));
            return;
        }
        object? v = Read(value, member.Type, scope, field);
        // Failed leaves the member's present value alone, whereas null is a real result and is
        // set.
        if (v is TemplateValues.Failed) return;
        if (!member.CanSet) { Error(scope, value, field, "the field cannot be set"); return; }
        try { member.Set(target, v); }
        catch (Exception ex) { Error(scope, value, field, ex.InnerException?.Message ?? ex.Message); }
    }

    /// <summary>
    /// Calls back into AssignMember, so records may nest, and the field name in messages grows with
    /// them, as in "Mover.limits.max". The node must be an object.
    /// </summary>
    private void FillRecord(object record, JsonLiteNode node, Scope scope, string field)
    {
        foreach (var (key, value) in node.members!)
        {
            TemplateMember? m = TemplateMember.Find(record.GetType(), key);
            if (m is null) { Error(scope, value, $"{field}.{key}", "no such field"); continue; }
            AssignMember(m, record, value, scope, $"{field}.{key}");
        }
    }

    /// <summary>Converts a JSON value to the field's type; on failure logs and returns <see cref="TemplateValues.Failed"/>.</summary>
    private object? Read(JsonLiteNode value, Type type, Scope scope, string field)
    {
        // Ties the converter to this file, this field and the shared queue, so references found
        // inside arrays and lists are resolved with the rest.
        var ctx = new TemplateValues.Context(
            store,
            (node, msg) => Error(scope, node, field, msg),
            (node, id, t, set) => _pending.Add(new PendingReference(scope, node, field, id, t, set)),
            (record, node) => FillRecord(record, node, scope, field));
        return TemplateValues.Convert(value, type, ctx);
    }

    private void ResolveReferences()
    {
        foreach (PendingReference r in _pending)
        {
            // Ids are looked up only in the file that holds the reference, so an outer template
            // reaches a nested copy's root, through the id on its own node, but not the objects
            // inside.
            if (!r.Scope.Ids.TryGetValue(r.Id, out SceneObject? obj))
            {
                Error(r.Scope, r.Node, r.Field, $"no object with id \"{r.Id}\" in this file");
                continue;
            }
            object? value;
            if (r.Type == typeof(SceneObject)) value = obj;
            else if (typeof(Transform).IsAssignableFrom(r.Type)) value = obj.transform is { } t && r.Type.IsInstanceOfType(t) ? t : null;
            else value = obj.GetComponent(r.Type);
            if (value is null) { Error(r.Scope, r.Node, r.Field, $"object \"{r.Id}\" has no {r.Type.Name}"); continue; }
            try { r.Set(value); }
            catch (Exception ex) { Error(r.Scope, r.Node, r.Field, ex.Message); }
        }
        _pending.Clear();
    }

    private static void Error(Scope scope, JsonLiteNode node, string field, string message) =>
        Log.Error($"{scope.File}:{node.line}: {field}: {message}");

    /// <summary>
    /// Made anew for each copy, so the same template can be nested twice without its ids clashing.
    /// </summary>
    private sealed class Scope(string file)
    {
        public string File { get; } = file;
        public Dictionary<string, SceneObject> Ids { get; } = [];
    }

    private sealed record PendingReference(Scope Scope, JsonLiteNode Node, string Field, string Id, Type Type, Action<object?> Set);
}
