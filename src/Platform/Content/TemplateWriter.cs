/*
 * Turns a live object tree into canonical JSON text. Write sets up one Session per call, which
 * walks the tree from the root; a plain object is written with its components and children, while
 * an object made from a template is paired with that template and reduced to its differences. The
 * walk goes into a memory buffer, and CanonicalJson lays out the finished bytes. The session also
 * names references for the encoder, as paths below the root being written, so root must be the top
 * of the tree that the file will hold.
 */
using System.Buffers;
using System.Numerics;
using System.Text.Json;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Content;

/// <summary>
/// Writes a tree in the canonical form of <see cref="TemplateReader"/>: keys in a fixed order (name,
/// active, tag, layer, position, rotation, scale, components, children; an instance: name, template,
/// active, tag, layer, position, rotation, scale, overrides), component fields in declaration order,
/// values equal to their defaults left out. Reading a file and writing it again gives the same bytes.
/// An object with a <see cref="SceneObject.TemplateSource"/> is written as an instance of that template:
/// its overrides are what differs from a fresh copy of the template, so changes that authoring steps
/// made to an instance are kept.
/// </summary>
public static class TemplateWriter
{
    /// <summary>
    /// The file text for <paramref name="root"/> (ending in a line feed). <paramref name="resolveTemplate"/>
    /// gives the template of each instance in the tree.
    /// </summary>
    /// <exception cref="ContentException">
    /// A value cannot be stored (a reference outside the tree or along an ambiguous path, an asset
    /// without a loader or path, an unsupported type), a template is missing, or an instance no longer
    /// has its template's shape.
    /// </exception>
    public static string Write(SceneObject root, string sourceName, Func<string, SceneObject?> resolveTemplate)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(resolveTemplate);
        var buffer = new ArrayBufferWriter<byte>(4096);
        // Disposing the writer flushes it into the buffer, so this block has to end before
        // WrittenMemory is read below.
        using (var writer = new Utf8JsonWriter(buffer, ValueEncoder.CompactOptions))
            new Session(root, sourceName, resolveTemplate).WriteNode(writer, root);
        return CanonicalJson.Format(buffer.WrittenMemory);
    }

    /// <summary>
    /// Holds what one Write call shares: the root that reference paths start from, the source name
    /// for errors, and the encoder. It passes itself to the encoder as the namer, so encoding a
    /// reference field leads back to Name.
    /// </summary>
    private sealed class Session : IReferenceNamer
    {
        private readonly SceneObject root;
        private readonly string source;
        private readonly Func<string, SceneObject?> resolveTemplate;
        private readonly ValueEncoder encoder;

        public Session(SceneObject root, string source, Func<string, SceneObject?> resolveTemplate)
        {
            this.root = root;
            this.source = source;
            this.resolveTemplate = resolveTemplate;
            encoder = new ValueEncoder(source, this, omitDefaults: true);
        }

        /// <summary>
        /// Recurses through plain objects and hands over to WriteInstance at an instance, whose
        /// children are then covered by overrides and not by this recursion. The root may be an
        /// instance itself.
        /// </summary>
        public void WriteNode(Utf8JsonWriter writer, SceneObject obj)
        {
            if (obj.TemplateSource is not null)
            {
                WriteInstance(writer, obj, obj.TemplateSource);
                return;
            }
            writer.WriteStartObject();
            writer.WriteString("name", obj.Name);
            // These base values are what a missing key stands for on a plain object, so they must
            // agree with what the reader assumes.
            WriteSettings(writer, obj, active: true, tag: "Untagged", layer: 0, Vector3.Zero, Vector3.Zero, Vector3.One);
            var components = obj.Components;
            bool any = false;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                // The Transform is left out because WriteSettings has already stored it as
                // position, rotation and scale.
                if (c is Transform || c.IsDestroyed) continue;
                // The array is opened at the first live component, so an object with none gets no
                // "components" key at all. The children below work the same way, with the flag
                // reset in between.
                if (!any) writer.WriteStartArray("components");
                any = true;
                WriteComponent(writer, c);
            }
            if (any) writer.WriteEndArray();
            any = false;
            var t = obj.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).SceneObject;
                if (child.IsDestroyed) continue;
                if (!any) writer.WriteStartArray("children");
                any = true;
                WriteNode(writer, child);
            }
            if (any) writer.WriteEndArray();
            writer.WriteEndObject();
        }

        private void WriteComponent(Utf8JsonWriter writer, Component c)
        {
            var where = $"{c.SceneObject.Path} ({c.GetType().Name})";
            // A type without a content name stops the write here, before any of this component's
            // JSON is begun.
            if (!ContentTypes.TryNameOf(c.GetType(), out var typeName, out var error)) throw Fail(where, error);
            // The stored fields share one JSON object with "type" and "enabled" written below, so
            // a field whose key clashes with a reserved one could not be told apart when read.
            if (TemplateReader.ReservedFieldClash(c.GetType(), typeName) is { } clash) throw Fail(where, clash);
            writer.WriteStartObject();
            writer.WriteString("type", typeName);
            // Enabled is the unwritten default; a component that is not a Behaviour has no such
            // key.
            if (c is Behaviour { Enabled: false }) writer.WriteBoolean("enabled", false);
            encoder.WriteFields(writer, c, where);
            writer.WriteEndObject();
        }

        /// <summary>Writes active, tag, layer, position, rotation and scale where they differ from the given base values.</summary>
        private static void WriteSettings(Utf8JsonWriter writer, SceneObject obj, bool active, string tag, int layer, Vector3 position, Vector3 rotation, Vector3 scale)
        {
            // Each comparison is exact, without tolerance: a position that is off by the smallest
            // float step is written. WriteNode passes fixed defaults as the base, WriteInstance
            // the values of the template's root.
            if (obj.ActiveSelf != active) writer.WriteBoolean("active", obj.ActiveSelf);
            if (obj.Tag != tag) writer.WriteString("tag", obj.Tag);
            if (obj.Layer != layer) writer.WriteNumber("layer", obj.Layer);
            var t = obj.Transform;
            if (t.LocalPosition != position) WriteVector(writer, "position", t.LocalPosition);
            // Rotation is compared and stored as the Euler angles EulerHints gives, not as a
            // quaternion, and WriteInstance takes its base from the same call so that both sides
            // are in the same form.
            var euler = EulerHints.LocalEuler(t);
            if (euler != rotation) WriteVector(writer, "rotation", euler);
            if (t.LocalScale != scale) WriteVector(writer, "scale", t.LocalScale);
        }

        private static void WriteVector(Utf8JsonWriter writer, string name, Vector3 v)
        {
            writer.WriteStartArray(name);
            ValueEncoder.WriteFloat(writer, v.X);
            ValueEncoder.WriteFloat(writer, v.Y);
            ValueEncoder.WriteFloat(writer, v.Z);
            writer.WriteEndArray();
        }

        /// <summary>
        /// Matches the whole instance against its template first, then writes the root's settings,
        /// then one override entry per object, transform or component that differs. An instance
        /// nested inside this one gets no "template" key of its own: its objects are among the
        /// pairs and are compared with the outer template's copy.
        /// </summary>
        private void WriteInstance(Utf8JsonWriter writer, SceneObject instance, TemplateSource templateSource)
        {
            var path = templateSource.TemplatePath;
            var template = resolveTemplate(path)
                ?? throw Fail(instance.Path, $"missing template '{path}' (no {path}.json under the content root)");
            var pairs = new List<(SceneObject Template, SceneObject Instance)>();
            // Looks objects up by identity, so a component type that defines its own equality
            // cannot merge two entries.
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            // Runs before any output for this instance, and guarantees the equal counts and types
            // that the indexing below relies on.
            Match(template, instance, path, pairs, map);

            writer.WriteStartObject();
            // The name is written even when it equals the template's, and Match does not compare
            // root names, so an instance may be renamed freely.
            writer.WriteString("name", instance.Name);
            writer.WriteString("template", path);
            var tt = template.Transform;
            WriteSettings(writer, instance, template.ActiveSelf, template.Tag, template.Layer, tt.LocalPosition, EulerHints.LocalEuler(tt), tt.LocalScale);

            // Encodes the template's values with its references translated to the instance. If a
            // template field points at its own child "Arm" and the instance, placed at "Left",
            // points at its own "Arm", both encode as "Left/Arm" and count as equal. Without the
            // mapping, the template's object would lie outside the root and naming it would fail.
            var templateEncoder = new ValueEncoder(source, new MappedNamer(this, map), omitDefaults: true);
            bool any = false;
            foreach (var (t, i) in pairs)
            {
                // Empty for the instance's root, whose settings were written above; that is why
                // the two entries below are for deeper objects only.
                var relative = i == instance ? "" : TreeAddress.PathOf(instance.Transform, i.Transform, out var error) ?? throw Fail(i.Path, error);
                if (relative.Length > 0)
                {
                    // Gives a key such as "Body/Arm:SceneObject". If the callback writes nothing,
                    // WriteOverride drops the entry.
                    WriteOverride(writer, ref any, relative + ":SceneObject", w =>
                    {
                        if (i.ActiveSelf != t.ActiveSelf) w.WriteBoolean("active", i.ActiveSelf);
                        if (i.Tag != t.Tag) w.WriteString("tag", i.Tag);
                        if (i.Layer != t.Layer) w.WriteNumber("layer", i.Layer);
                    });
                    WriteOverride(writer, ref any, relative + ":Transform", w =>
                    {
                        if (i.Transform.LocalPosition != t.Transform.LocalPosition) WriteVector(w, "position", i.Transform.LocalPosition);
                        var euler = EulerHints.LocalEuler(i.Transform);
                        if (euler != EulerHints.LocalEuler(t.Transform)) WriteVector(w, "rotation", euler);
                        if (i.Transform.LocalScale != t.Transform.LocalScale) WriteVector(w, "scale", i.Transform.LocalScale);
                    });
                }
                var templateComponents = LiveComponents(t);
                var instanceComponents = LiveComponents(i);
                for (int k = 0; k < instanceComponents.Count; k++)
                {
                    var ic = instanceComponents[k];
                    // The same index fits both lists because Match has checked them with the same
                    // filter and order.
                    var tc = templateComponents[k];
                    var where = $"{i.Path} ({ic.GetType().Name})";
                    if (!ContentTypes.TryNameOf(ic.GetType(), out var typeName, out var nameError)) throw Fail(where, nameError);
                    // The first component of a type is addressed by the bare name, the second as
                    // "Name[1]", so reordering components of one type changes which one an
                    // override reaches.
                    var selector = TreeAddress.ComponentSelector(typeName, TreeAddress.IndexAmongSameType(ic));
                    WriteOverride(writer, ref any, relative.Length == 0 ? selector : relative + ":" + selector, w =>
                    {
                        if (ic is Behaviour ib && tc is Behaviour tb && ib.Enabled != tb.Enabled) w.WriteBoolean("enabled", ib.Enabled);
                        foreach (var field in SerializedFields.Of(ic.GetType()))
                        {
                            var key = SerializedFields.KeyOf(field);
                            var fieldWhere = ValueEncoder.Join(where, key);
                            // Values are compared by their encoded bytes, so two separate lists
                            // with equal contents are no override. Both sides must therefore be
                            // encoded with the same options.
                            var mine = encoder.Encode(field.FieldType, field.GetValue(ic), fieldWhere);
                            // Uses the instance's location too, so an error in a template value is
                            // reported against the instance being written.
                            var theirs = templateEncoder.Encode(field.FieldType, field.GetValue(tc), fieldWhere);
                            if (mine.AsSpan().SequenceEqual(theirs)) continue;
                            w.WritePropertyName(key);
                            w.WriteRawValue(mine, skipInputValidation: true);
                        }
                    });
                }
            }
            // Closes "overrides", which WriteOverride opened only if some entry had content.
            if (any) writer.WriteEndObject();
            writer.WriteEndObject();
        }

        /// <summary>Writes one override entry when <paramref name="writeFields"/> writes anything, opening "overrides" before the first.</summary>
        private static void WriteOverride(Utf8JsonWriter writer, ref bool anyOverride, string key, Action<Utf8JsonWriter> writeFields)
        {
            // The fields go to a buffer of their own because it is not known beforehand whether
            // the callback will write any, and a started property could not be withdrawn from the
            // main writer.
            var buffer = new ArrayBufferWriter<byte>(128);
            using (var fields = new Utf8JsonWriter(buffer, ValueEncoder.CompactOptions))
            {
                fields.WriteStartObject();
                writeFields(fields);
                fields.WriteEndObject();
            }
            if (buffer.WrittenCount <= 2) return; // "{}"
            if (!anyOverride) writer.WriteStartObject("overrides");
            anyOverride = true;
            writer.WritePropertyName(key);
            writer.WriteRawValue(buffer.WrittenSpan, skipInputValidation: true);
        }

        /// <summary>Pairs the template's objects and components with the instance's, pre-order; throws when the shapes differ.</summary>
        private void Match(SceneObject template, SceneObject instance, string templatePath, List<(SceneObject, SceneObject)> pairs, Dictionary<object, object> map)
        {
            // Adding the parent before its children fixes the order of the override entries in the
            // file.
            pairs.Add((template, instance));
            map[template] = instance;
            // Mapped separately because LiveComponents leaves the Transform out, yet a field may
            // refer to it.
            map[template.Transform] = instance.Transform;
            var tc = LiveComponents(template);
            var ic = LiveComponents(instance);
            // Runs to the longer count so that a surplus on either side is caught: with 2
            // components against 3, k = 2 fails the count test before either list is indexed.
            for (int k = 0; k < Math.Max(tc.Count, ic.Count); k++)
            {
                if (k >= tc.Count || k >= ic.Count || tc[k].GetType() != ic[k].GetType())
                    throw ShapeChanged(instance, templatePath, $"its components ({Names(ic)}) differ from the template's ({Names(tc)})");
                map[tc[k]] = ic[k];
            }
            var tChildren = LiveChildren(template);
            var iChildren = LiveChildren(instance);
            if (tChildren.Count != iChildren.Count)
                throw ShapeChanged(instance, templatePath, $"it has {iChildren.Count} children where the template has {tChildren.Count}");
            for (int k = 0; k < tChildren.Count; k++)
            {
                // Children are paired by position, but names must agree too, since override keys
                // are paths of names.
                if (tChildren[k].Name != iChildren[k].Name)
                    throw ShapeChanged(instance, templatePath, $"child {k} is '{iChildren[k].Name}' where the template has '{tChildren[k].Name}'");
                Match(tChildren[k], iChildren[k], templatePath, pairs, map);
            }
        }

        private ContentException ShapeChanged(SceneObject instance, string templatePath, string what)
            => Fail(instance.Path, $"this instance of '{templatePath}' no longer matches the template: {what}; instances keep their template's objects and components, so change the template instead");

        private static List<Component> LiveComponents(SceneObject obj)
        {
            var list = new List<Component>();
            foreach (var c in obj.Components)
                if (c is not Transform && !c.IsDestroyed) list.Add(c);
            return list;
        }

        private static List<SceneObject> LiveChildren(SceneObject obj)
        {
            var list = new List<SceneObject>();
            for (int i = 0; i < obj.Transform.ChildCount; i++)
                if (!obj.Transform.GetChild(i).SceneObject.IsDestroyed) list.Add(obj.Transform.GetChild(i).SceneObject);
            return list;
        }

        private static string Names(List<Component> components) => string.Join(", ", components.Select(c => c.GetType().Name));

        /// <summary>
        /// Called back by the encoders for each reference. The path starts at the root of the whole
        /// file, even for a field inside an instance; a null component type means the object
        /// itself.
        /// </summary>
        public ReferenceName Name(object target, string where)
        {
            // Anything that is not a SceneObject is taken to be a Component; another type would
            // fail the cast.
            var obj = target as SceneObject ?? ((Component)target).SceneObject;
            var path = TreeAddress.PathOf(root.Transform, obj.Transform, out var error) ?? throw Fail(where, error);
            if (target is SceneObject) return new ReferenceName(path, null, 0);
            var component = (Component)target;
            if (!ContentTypes.TryNameOf(component.GetType(), out var typeName, out error)) throw Fail(where, error);
            return new ReferenceName(path, typeName, component is Transform ? 0 : TreeAddress.IndexAmongSameType(component));
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write throw inside a
        /// ?? expression.
        /// </summary>
        private ContentException Fail(string where, string message) => new($"{source}: {where}: {message}");
    }

    /// <summary>Names a template's references by the instance objects they correspond to, so both sides compare in the same terms.</summary>
    private sealed class MappedNamer(IReferenceNamer inner, Dictionary<object, object> map) : IReferenceNamer
    {
        /// <summary>
        /// A target outside the template has no entry and goes through unchanged, leaving the inner
        /// namer to accept or refuse it.
        /// </summary>
        public ReferenceName Name(object target, string where)
            => inner.Name(map.TryGetValue(target, out var mapped) ? mapped : target, where);
    }
}
