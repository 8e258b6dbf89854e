using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Physics;

namespace Brrrista.Platform.Core;

/// <summary>
/// What a component type has, found once per type and read by every user: the lifecycle methods it
/// overrides, its message receivers and contact methods as compiled calls, the members scene data and
/// animations bind, and the fields a copy points at its own objects. Plain data types that scene files
/// fill get one too, for their members.
/// </summary>
public sealed class ComponentType
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    const BindingFlags Declared = Instance | BindingFlags.DeclaredOnly;
    static readonly ConcurrentDictionary<Type, ComponentType> Known = new();

    readonly ConcurrentDictionary<string, MessageReceiver[]> _receivers = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, MemberInfo?> _members = new(StringComparer.Ordinal);
    ContactMethods? _contacts;
    FieldInfo[]? _copiedFields;

    ComponentType(Type type)
    {
        Type = type;
        if (!typeof(Component).IsAssignableFrom(type)) return;
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        HasFocus = Overrides(type, nameof(Component.OnApplicationFocus));
        SpriteSetter = PublicProperty(type, "Sprite", typeof(Sprite), needsGetter: false)?.SetMethod;
        if (PublicProperty(type, "FillAmount", typeof(float), needsGetter: true) is { } fill) FillAmount = (fill.GetMethod!, fill.SetMethod!);
    }

    /// <summary>The description of a type, made on first use.</summary>
    public static ComponentType Of(Type type) => Known.GetOrAdd(type, static t => new ComponentType(t));

    public Type Type { get; }

    /// <summary>The name scene data and animations write for the type.</summary>
    public string Name => Type.Name;

    internal bool HasUpdate { get; }
    internal bool HasFixedUpdate { get; }
    internal bool HasLateUpdate { get; }
    internal bool HasFocus { get; }

    /// <summary>The public setter of a public <c>Sprite Sprite</c>, which sprite curves animate.</summary>
    internal MethodInfo? SpriteSetter { get; }

    /// <summary>The public getter and setter of a public <c>float FillAmount</c>, which fill curves animate.</summary>
    internal (MethodInfo Get, MethodInfo Set)? FillAmount { get; }

    /// <summary>The contact methods, compiled on first use.</summary>
    internal ContactMethods Contacts => _contacts ??= new ContactMethods(Type);

    /// <summary>The methods of that name that take a message (no parameter or one), most derived first.</summary>
    internal MessageReceiver[] Receivers(string name) =>
        _receivers.TryGetValue(name, out var known) ? known : _receivers.GetOrAdd(name, FindReceivers);

    /// <summary>True when some method of that name takes a message.</summary>
    public bool HasReceiver(string name) => Receivers(name).Length > 0;

    /// <summary>
    /// The field or property scene data sets by that name (exact, or with the first letter's case
    /// changed, or as a private <c>_field</c>): a writable field, a property with a setter, or a
    /// read-only property holding a list to fill. Null when there is none.
    /// </summary>
    public MemberInfo? Member(string name) =>
        _members.TryGetValue(name, out var known) ? known : _members.GetOrAdd(name, FindMember);

    /// <summary>Every instance field below <see cref="Component"/>, which a copy points at its own objects.</summary>
    internal FieldInfo[] CopiedFields => _copiedFields ??= FindCopiedFields();

    static bool Overrides(Type t, string method)
    {
        var parameters = Array.ConvertAll(typeof(Component).GetMethod(method, Instance)!.GetParameters(), p => p.ParameterType);
        var m = t.GetMethod(method, Instance, parameters);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    static PropertyInfo? PublicProperty(Type t, string name, Type type, bool needsGetter)
    {
        var p = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (p is null || p.PropertyType != type || p.SetMethod is not { IsPublic: true }) return null;
        return needsGetter && p.GetMethod is null ? null : p;
    }

    MessageReceiver[] FindReceivers(string name)
    {
        var found = new List<MessageReceiver>();
        for (var type = Type; type is not null && type != typeof(object); type = type.BaseType)
            foreach (var m in type.GetMethods(Declared))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length <= 1 && !found.Exists(f => f.Method.GetBaseDefinition() == m.GetBaseDefinition()))
                    found.Add(MessageReceiver.For(m, ps.Length == 0 ? null : ps[0].ParameterType));
            }
        return found.ToArray();
    }

    MemberInfo? FindMember(string name)
    {
        foreach (var candidate in Candidates(name))
            for (var x = Type; x is not null && x != typeof(object); x = x.BaseType)
            {
                var f = x.GetField(candidate, Declared);
                if (f is not null && !f.IsInitOnly && !f.Name.Contains('<')) return f;
                var p = x.GetProperty(candidate, Declared);
                if (p is not null && p.SetMethod is not null) return p;
                if (p is not null && p.GetMethod is not null && IsMutableCollection(p.PropertyType)) return p;
            }
        return null;
    }

    static IEnumerable<string> Candidates(string name)
    {
        yield return name;
        if (name.Length == 0) yield break;
        yield return char.ToUpperInvariant(name[0]) + name[1..];
        yield return char.ToLowerInvariant(name[0]) + name[1..];
        yield return "_" + char.ToLowerInvariant(name[0]) + name[1..];
    }

    static bool IsMutableCollection(Type t) => typeof(IList).IsAssignableFrom(t) && !t.IsArray;

    FieldInfo[] FindCopiedFields()
    {
        var list = new List<FieldInfo>();
        for (var x = Type; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            list.AddRange(x.GetFields(Declared));
        return list.ToArray();
    }

    /// <summary>
    /// The contact methods a component type declares, compiled into direct calls: a contact costs
    /// neither reflection nor an argument array.
    /// </summary>
    internal sealed class ContactMethods(Type type)
    {
        public readonly Action<Component, Collider2D>? TriggerEnter = Compile<Collider2D>(type, "OnTriggerEnter2D");
        public readonly Action<Component, Collider2D>? TriggerExit = Compile<Collider2D>(type, "OnTriggerExit2D");
        public readonly Action<Component, Collision2D>? CollisionEnter = Compile<Collision2D>(type, "OnCollisionEnter2D");
        public readonly Action<Component, Collision2D>? CollisionExit = Compile<Collision2D>(type, "OnCollisionExit2D");

        /// <summary>The method of that name taking nothing or a <typeparamref name="TArg"/>, as a call on any component of the type.</summary>
        static Action<Component, TArg>? Compile<TArg>(Type type, string name)
        {
            for (var x = type; x is not null && x != typeof(Component); x = x.BaseType)
                foreach (var m in x.GetMethods(Declared))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (!(ps.Length == 0 || ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(typeof(TArg)))) continue;
                    var component = Expression.Parameter(typeof(Component));
                    var argument = Expression.Parameter(typeof(TArg));
                    var target = Expression.Convert(component, x);
                    Expression call = ps.Length == 0
                        ? Expression.Call(target, m)
                        : Expression.Call(target, m, Expression.Convert(argument, ps[0].ParameterType));
                    return Expression.Lambda<Action<Component, TArg>>(call, component, argument).Compile();
                }
            return null;
        }
    }
}
