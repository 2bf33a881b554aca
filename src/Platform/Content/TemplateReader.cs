using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Content;

/// <summary>
/// Reads a template file: one scene-object tree as JSON (the whole format is in docs/content-format.md).
/// <code>
/// { "name": "Ground",                      required (optional on an instance)
///   "active": false,                       default true
///   "tag": "Untagged", "layer": 0,         defaults
///   "position": [x, y, z],                 local, default [0, 0, 0]
///   "rotation": [x, y, z],                 local Euler degrees (z, then x, then y), default [0, 0, 0]
///   "scale": [x, y, z],                    local, default [1, 1, 1]
///   "components": [ { "type": "BoxCollider", "enabled": false, "size": [20, 1, 4] } ],
///   "children": [ ... ] }
/// </code>
/// Component types are named by simple class name. A field naming an object of the same file is
/// <c>{ "ref": "Path/From/Root" }</c>, a component <c>{ "ref": "Mover/A", "component": "Transform" }</c>
/// ("" is the root; <c>"index": 1</c> picks the second component of that type). An asset field holds
/// its resource path. A child may instead be an instance of another template:
/// <c>{ "name": "Ragdoll", "template": "Ragdolls/Humanoid", "position": [0, 0, 0], "overrides": { ... } }</c>
/// where each override key addresses a component of the instance — "ActiveRagdoll" on its root,
/// "Hips/Spine:Rigidbody" on a descendant, "Hips:BoxCollider[1]" for the second of a type — or a
/// descendant's own settings ("Hips:SceneObject" with active, tag, layer; "Hips:Transform" with
/// position, rotation, scale), and holds the fields that differ from the template. References in
/// overrides are paths from the root of the file that holds them.
/// </summary>
public static class TemplateReader
{
    private static readonly JsonDocumentOptions parseOptions = new()
    {
        // Comments and trailing commas would not survive the author command's rewrite, so they are errors.
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = 256,
    };

    /// <summary>The keys of a component entry that belong to the format, so no stored field may have these names.</summary>
    internal static readonly string[] ComponentReservedKeys = ["type", "enabled"];
    private static readonly string[] overrideReservedKeys = ["enabled"];
    private static readonly HashSet<string> nodeKeys =
        ["name", "active", "tag", "layer", "position", "rotation", "scale", "components", "children", "template", "overrides"];

    /// <summary>
    /// Builds the detached tree that <paramref name="json"/> describes. <paramref name="sourceName"/>
    /// ("Levels/Level01.json") starts every error message; <paramref name="resolveTemplate"/> gives the tree
    /// of a template path used by an instance, or null when there is none.
    /// </summary>
    /// <exception cref="ContentException">
    /// Not valid JSON, an unknown key, type or field, a value of the wrong shape, a broken reference,
    /// a missing template or a template cycle; the message names the file and the field path.
    /// </exception>
    public static SceneObject Read(string json, string sourceName, Func<string, SceneObject?> resolveTemplate)
        => Read(json, sourceName, resolveTemplate, shellTemplates: false);

    /// <summary>
    /// <see cref="Read(string, string, Func{string, SceneObject?})"/>; with <paramref name="shellTemplates"/>,
    /// the instances without overrides among the children of a <see cref="TemplateHolderAttribute"/>
    /// component's object are read as template shells, built when first used (checked as fully as the others).
    /// </summary>
    internal static SceneObject Read(string json, string sourceName, Func<string, SceneObject?> resolveTemplate, bool shellTemplates)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(resolveTemplate);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, parseOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException($"{sourceName}: not valid JSON: {JsonErrors.Describe(e)}", e);
        }
        using (document) return new Session(sourceName, resolveTemplate, shellTemplates).ReadFile(document.RootElement);
    }

    /// <summary>Why components of <paramref name="type"/> cannot be read or written (a stored field named like a <see cref="ComponentReservedKeys"/> key), or null.</summary>
    internal static string? ReservedFieldClash(Type type, string typeName)
    {
        foreach (var reserved in ComponentReservedKeys)
            if (ValueDecoder.FindField(type, reserved) is not null)
                return $"{typeName} has a stored field '{reserved}', which clashes with the key of the format; rename the field";
        return null;
    }

    private sealed class Session : IReferenceResolver
    {
        private readonly Func<string, SceneObject?> resolveTemplate;
        private readonly ValueDecoder decoder;
        // Field values are read once the whole tree exists, so references may point anywhere in the file.
        private readonly List<Action> pendingFields = new();
        private readonly bool shellTemplates;
        private SceneObject? root;

        public Session(string source, Func<string, SceneObject?> resolveTemplate, bool shellTemplates)
        {
            this.resolveTemplate = resolveTemplate;
            this.shellTemplates = shellTemplates;
            decoder = new ValueDecoder(source, this, ignoreUnknownFields: false);
        }

        public SceneObject ReadFile(JsonElement json)
        {
            root = ReadNode(json, "");
            foreach (var apply in pendingFields) apply();
            decoder.ReportOlderKeys();
            return root;
        }

        private SceneObject ReadNode(JsonElement json, string where, bool shellInstance = false)
        {
            var outer = decoder.Subject;
            decoder.Subject = Below(outer, NameOf(json));
            try
            {
                return ReadNodeOf(json, where, shellInstance);
            }
            finally
            {
                decoder.Subject = outer;
            }
        }

        /// <summary>The object's name as errors give it: its "name", or an instance's template's last segment.</summary>
        private static string NameOf(JsonElement json)
        {
            if (json.ValueKind != JsonValueKind.Object) return "";
            if (json.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String) return name.GetString()!;
            if (json.TryGetProperty("template", out var template) && template.ValueKind == JsonValueKind.String) return template.GetString()!.Split('/')[^1];
            return "(unnamed)";
        }

        private static string Below(string parent, string name)
        {
            if (name.Length == 0) return parent;
            if (name.Length > Excerpt.DefaultLength) name = Excerpt.Of(name);
            return parent.Length == 0 ? name : parent + "/" + name;
        }

        private SceneObject ReadNodeOf(JsonElement json, string where, bool shellInstance)
        {
            if (json.ValueKind != JsonValueKind.Object) throw decoder.Fail(where, $"expected an object describing a scene object, found {ValueDecoder.Describe(json)}");
            var keys = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in decoder.UniqueProperties(json, where))
            {
                if (!nodeKeys.Contains(p.Name))
                    throw decoder.Fail(Join(where, p.Name), "unknown key (a scene object takes name, active, tag, layer, position, rotation, scale, components, children; an instance takes template and overrides instead of components and children)");
                keys[p.Name] = p.Value;
            }

            SceneObject obj;
            if (keys.TryGetValue("template", out var templateJson))
            {
                obj = ReadInstance(keys, templateJson, where, shellInstance && !HasOverrides(keys));
            }
            else
            {
                if (keys.ContainsKey("overrides")) throw decoder.Fail(Join(where, "overrides"), "overrides belong to an instance: add \"template\"");
                if (!keys.TryGetValue("name", out var nameJson)) throw decoder.Fail(where, "missing \"name\"");
                obj = new SceneObject(ReadString(nameJson, Join(where, "name")));
                if (keys.TryGetValue("components", out var components)) ReadComponents(obj, components, Join(where, "components"));
                if (keys.TryGetValue("children", out var children)) ReadChildren(obj, children, Join(where, "children"));
            }
            ReadSettings(obj, keys, where);
            return obj;
        }

        private SceneObject ReadInstance(Dictionary<string, JsonElement> keys, JsonElement templateJson, string where, bool shell)
        {
            var templateWhere = Join(where, "template");
            var path = ReadString(templateJson, templateWhere);
            if (!ResourcePath.IsValid(path, out var reason)) throw decoder.Fail(templateWhere, $"invalid template path '{Excerpt.Of(path)}': {reason}");
            if (keys.ContainsKey("components") || keys.ContainsKey("children"))
                throw decoder.Fail(where, "an instance takes no components or children: change the template, or set fields through overrides");
            SceneObject? template;
            try
            {
                template = resolveTemplate(path);
            }
            catch (TemplateCycleException cycle)
            {
                throw decoder.Fail(templateWhere, cycle.Message);
            }
            if (template is null) throw decoder.Fail(templateWhere, $"missing template '{Excerpt.Of(path)}' (no {Excerpt.Of(path)}.json under the content root)");

            var instance = shell ? SceneObjectCloner.CloneShell(template) : SceneObjectCloner.Clone(template);
            EulerHints.CopyTree(template.Transform, instance.Transform);
            if (keys.TryGetValue("name", out var nameJson)) instance.Name = ReadString(nameJson, Join(where, "name"));
            JsonObject? overrides = null;
            if (keys.TryGetValue("overrides", out var overridesJson))
            {
                var overridesWhere = Join(where, "overrides");
                if (overridesJson.ValueKind != JsonValueKind.Object) throw decoder.Fail(overridesWhere, $"expected an object, found {ValueDecoder.Describe(overridesJson)}");
                foreach (var p in decoder.UniqueProperties(overridesJson, overridesWhere))
                    ReadOverride(instance, path, p.Name, p.Value, $"{overridesWhere}[\"{Excerpt.Of(p.Name)}\"]");
                overrides = JsonNode.Parse(overridesJson.GetRawText())!.AsObject();
            }
            instance.TemplateSource = new TemplateSource(path, overrides);
            return instance;
        }

        private void ReadOverride(SceneObject instance, string templatePath, string key, JsonElement value, string where)
        {
            int colon = key.LastIndexOf(':');
            var path = colon < 0 ? "" : key[..colon];
            var selector = colon < 0 ? key : key[(colon + 1)..];
            var target = TreeAddress.Find(instance.Transform, path)?.SceneObject
                ?? throw decoder.Fail(where, $"no object '{Excerpt.Of(path)}' in template '{templatePath}'");
            if (value.ValueKind != JsonValueKind.Object) throw decoder.Fail(where, $"expected an object of fields, found {ValueDecoder.Describe(value)}");

            if (selector is "SceneObject" or "Transform")
            {
                if (path.Length == 0) throw decoder.Fail(where, "set the instance's own active, tag, layer, position, rotation and scale on the instance itself");
                var keys = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
                string[] allowed = selector == "SceneObject" ? ["active", "tag", "layer"] : ["position", "rotation", "scale"];
                foreach (var p in decoder.UniqueProperties(value, where))
                {
                    if (Array.IndexOf(allowed, p.Name) < 0) throw decoder.Fail(Join(where, p.Name), $"unknown key ({selector} overrides take {string.Join(", ", allowed)})");
                    keys[p.Name] = p.Value;
                }
                ReadSettings(target, keys, where);
                return;
            }

            if (!TreeAddress.TryParseComponentSelector(selector, out var typeName, out int index))
                throw decoder.Fail(where, "expected a key \"ComponentType\", \"Child/Path:ComponentType\" or \"Child/Path:ComponentType[index]\"");
            if (!ContentTypes.TryResolve(typeName, allowAbstract: true, out var type, out var error)) throw decoder.Fail(where, error);
            if (type == typeof(Transform)) throw decoder.Fail(where, "a transform has no fields; use \"Child/Path:Transform\" with position, rotation and scale");
            var component = TreeAddress.FindComponent(target, type, index)
                ?? throw decoder.Fail(where, $"no {selector} on '{(path.Length == 0 ? "(instance root)" : path)}' in template '{templatePath}'");
            ReadEnabled(component, value, where);
            var subject = path.Length == 0 ? decoder.Subject : Below(decoder.Subject, path);
            pendingFields.Add(() =>
            {
                decoder.Subject = subject;
                decoder.ReadFields(value, component, where, overrideReservedKeys);
            });
        }

        private void ReadComponents(SceneObject obj, JsonElement json, string where)
        {
            if (json.ValueKind != JsonValueKind.Array) throw decoder.Fail(where, $"expected an array of components, found {ValueDecoder.Describe(json)}");
            int i = 0;
            foreach (var entry in json.EnumerateArray())
            {
                var entryWhere = $"{where}[{i++}]";
                if (entry.ValueKind != JsonValueKind.Object) throw decoder.Fail(entryWhere, $"expected an object {{ \"type\": \"TypeName\", ... }}, found {ValueDecoder.Describe(entry)}");
                if (!entry.TryGetProperty("type", out var typeJson)) throw decoder.Fail(entryWhere, "missing \"type\"");
                var typeWhere = Join(entryWhere, "type");
                var typeName = ReadString(typeJson, typeWhere);
                if (!ContentTypes.TryResolve(typeName, allowAbstract: false, out var type, out var error)) throw decoder.Fail(typeWhere, error);
                if (type == typeof(Transform)) throw decoder.Fail(typeWhere, "every object has its transform; write position, rotation and scale on the object");
                var fieldsWhere = $"{entryWhere} ({typeName})";
                if (ReservedFieldClash(type, typeName) is { } clash) throw decoder.Fail(fieldsWhere, clash);
                var component = obj.AddComponentInstance(ComponentFactory.Create(type), attachToScene: false);
                ReadEnabled(component, entry, fieldsWhere);
                var subject = decoder.Subject;
                pendingFields.Add(() =>
                {
                    decoder.Subject = subject;
                    decoder.ReadFields(entry, component, fieldsWhere, ComponentReservedKeys);
                });
            }
        }

        private void ReadEnabled(Component component, JsonElement entry, string where)
        {
            if (!entry.TryGetProperty("enabled", out var enabledJson)) return;
            if (component is not Behaviour behaviour) throw decoder.Fail(Join(where, "enabled"), $"{component.GetType().Name} has no enabled flag");
            behaviour.SetEnabledSilently((bool)decoder.ReadValue(enabledJson, typeof(bool), Join(where, "enabled"))!);
        }

        private void ReadChildren(SceneObject obj, JsonElement json, string where)
        {
            if (json.ValueKind != JsonValueKind.Array) throw decoder.Fail(where, $"expected an array of scene objects, found {ValueDecoder.Describe(json)}");
            bool shells = shellTemplates && HoldsTemplates(obj);
            int i = 0;
            foreach (var child in json.EnumerateArray())
                ReadNode(child, $"{where}[{i++}]", shells).Transform.SetParent(obj.Transform, worldPositionStays: false);
        }

        // An empty "overrides" changes nothing, so it leaves the instance a shell.
        private static bool HasOverrides(Dictionary<string, JsonElement> keys)
            => keys.TryGetValue("overrides", out var overrides) && (overrides.ValueKind != JsonValueKind.Object || overrides.EnumerateObject().Any());

        private static bool HoldsTemplates(SceneObject obj)
        {
            foreach (var c in obj.Components)
                if (c.GetType().IsDefined(typeof(TemplateHolderAttribute), inherit: true)) return true;
            return false;
        }

        /// <summary>active, tag, layer and the local transform, each only when given.</summary>
        private void ReadSettings(SceneObject obj, Dictionary<string, JsonElement> keys, string where)
        {
            if (keys.TryGetValue("active", out var active)) obj.SetActive((bool)decoder.ReadValue(active, typeof(bool), Join(where, "active"))!);
            if (keys.TryGetValue("tag", out var tag)) obj.Tag = ReadString(tag, Join(where, "tag"));
            if (keys.TryGetValue("layer", out var layerJson))
            {
                if (!layerJson.TryGetInt32(out int layer) || layer is < 0 or > 31)
                    throw decoder.Fail(Join(where, "layer"), $"expected a layer number from 0 to 31, found {ValueDecoder.Describe(layerJson)}");
                obj.Layer = layer;
            }
            var t = obj.Transform;
            if (keys.TryGetValue("position", out var position)) t.LocalPosition = decoder.ReadPlacement(position, Join(where, "position"), ValueRangeAttribute.Position);
            if (keys.TryGetValue("rotation", out var rotation)) EulerHints.SetLocalEuler(t, decoder.ReadPlacement(rotation, Join(where, "rotation")));
            if (keys.TryGetValue("scale", out var scale)) t.LocalScale = decoder.ReadPlacement(scale, Join(where, "scale"), ValueRangeAttribute.Scale);
        }

        private string ReadString(JsonElement json, string where)
            => json.ValueKind == JsonValueKind.String ? json.GetString()! : throw decoder.Fail(where, $"expected a string, found {ValueDecoder.Describe(json)}");

        public object Resolve(ReferenceName name, Type expected, string where)
        {
            var target = TreeAddress.Find(root!.Transform, name.Path)
                ?? throw decoder.Fail(where, $"broken reference: no object at '{Excerpt.Of(name.Path)}'");
            if (name.Component is null)
            {
                if (expected == typeof(SceneObject)) return target.SceneObject;
                throw decoder.Fail(where, $"a {expected.Name} field needs \"component\" in its reference");
            }
            if (expected == typeof(SceneObject)) throw decoder.Fail(where, "a SceneObject field takes a reference without \"component\"");
            if (!ContentTypes.TryResolve(name.Component, allowAbstract: true, out var type, out var error)) throw decoder.Fail(where + ".component", error);
            var component = TreeAddress.FindComponent(target.SceneObject, type, name.Index)
                ?? throw decoder.Fail(where, $"broken reference: no {Excerpt.Of(TreeAddress.ComponentSelector(name.Component, name.Index))} on '{Excerpt.Of(name.Path)}'");
            if (!expected.IsInstanceOfType(component)) throw decoder.Fail(where, $"expected a {expected.Name}, but the reference names a {component.GetType().Name}");
            return component;
        }

        private static string Join(string where, string key) => ValueEncoder.Join(where, key);
    }
}
