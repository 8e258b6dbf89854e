using System.Reflection;
using Brrrista.Platform.Core;
using YamlDotNet.RepresentationModel;

namespace Brrrista.Platform.Scenes;

/// <summary>Sets fields and properties by the names written in data (exact, or with the first letter's case changed).</summary>
internal static class MemberBinder
{
    public static MemberInfo? Find(Type t, string name) => ComponentType.Of(t).Member(name);

    public static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    public static void Set(MemberInfo m, object target, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else
        {
            var p = (PropertyInfo)m;
            if (p.SetMethod is not null) p.SetValue(target, value);
            else if (p.GetValue(target) is System.Collections.IList existing && value is System.Collections.IList items)
            {
                // The existing list instance stays and only its contents are replaced; a null
                // value never gets here and leaves the list as it was.
                existing.Clear();
                foreach (var i in items) existing.Add(i);
            }
        }
    }

    /// <summary>Applies every entry of the mapping to the object's members.</summary>
    public static void Apply(object target, YamlMappingNode fields, BuildContext ctx, object? boxedTarget)
    {
        var type = target.GetType();
        foreach (var (k, v) in fields.Children)
        {
            var name = YamlData.Key(k, ctx.File);
            var member = Find(type, name) ?? throw new SceneDataException(ctx.File, k.Start.Line, $"{type.Name} has no field '{name}'");
            var memberType = TypeOf(member);
            var value = ValueConverter.Convert(v, memberType, ctx, resolved => Set(member, target, resolved));
            // The marker is not a value to store; the callback given to the converter sets the
            // member once the reference is resolved.
            if (ReferenceEquals(value, ReferencePending.Value)) continue;
            try
            {
                Set(member, target, value);
            }
            catch (TargetInvocationException e) when (e.InnerException is ArgumentException refused)
            {
                // a property that refuses the value (an unknown layer name, say) is a fault of this line
                throw new SceneDataException(ctx.File, v.Start.Line, $"{type.Name}.{name}: {refused.Message}");
            }
        }
    }
}
