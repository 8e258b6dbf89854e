using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Brrrista.Platform.Core;

/// <summary>
/// A method that takes a message by name, called through a delegate compiled on its first call. A
/// receiver with a parameter converts the argument into it without boxing: a message allocates nothing.
/// </summary>
internal abstract class MessageReceiver
{
    protected MessageReceiver(MethodInfo method) => Method = method;

    public MethodInfo Method { get; }

    /// <summary>The type of its one parameter, or null for none.</summary>
    public abstract Type? Parameter { get; }

    /// <summary>
    /// Calls it on the component; without an argument a parameter gets its default. Throws
    /// <see cref="ArgumentMismatchException"/> when the argument cannot be turned into the parameter, and
    /// whatever the method itself throws.
    /// </summary>
    public abstract void Call(Component c, object? argument, bool hasArgument);

    public static MessageReceiver For(MethodInfo method, Type? parameter)
    {
        // A parameter passed by reference, or a pointer, has no typed delegate: reflection serves it.
        if (parameter is { IsByRef: true } or { IsPointer: true } or { IsByRefLike: true } || method.ContainsGenericParameters)
            return new Reflected(method, parameter);
        if (parameter is null) return new WithoutArgument(method);
        return (MessageReceiver)Activator.CreateInstance(typeof(WithArgument<>).MakeGenericType(parameter), method)!;
    }

    /// <summary>The argument could not be turned into the receiver's parameter.</summary>
    internal sealed class ArgumentMismatchException(Exception inner) : Exception(inner.Message, inner);

    sealed class WithoutArgument(MethodInfo method) : MessageReceiver(method)
    {
        Action<Component>? _call;

        public override Type? Parameter => null;

        public override void Call(Component c, object? argument, bool hasArgument) => (_call ??= Compile())(c);

        Action<Component> Compile()
        {
            var component = Expression.Parameter(typeof(Component));
            var call = Expression.Call(Expression.Convert(component, Method.DeclaringType!), Method);
            return Expression.Lambda<Action<Component>>(call, component).Compile();
        }
    }

    sealed class WithArgument<T>(MethodInfo method) : MessageReceiver(method)
    {
        Action<Component, T>? _call;

        public override Type? Parameter => typeof(T);

        public override void Call(Component c, object? argument, bool hasArgument)
        {
            T value;
            try
            {
                value = hasArgument ? Convert(argument) : default!;
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
            {
                throw new ArgumentMismatchException(e);
            }
            (_call ??= Compile())(c, value);
        }

        // As Convert.ChangeType with the invariant culture, but a number or a flag never goes through a box.
        static T Convert(object? argument)
        {
            if (argument is null) return default!;
            if (argument is T same) return same;
            var culture = CultureInfo.InvariantCulture;
            if (typeof(T) == typeof(float)) { var v = System.Convert.ToSingle(argument, culture); return Unsafe.As<float, T>(ref v); }
            if (typeof(T) == typeof(int)) { var v = System.Convert.ToInt32(argument, culture); return Unsafe.As<int, T>(ref v); }
            if (typeof(T) == typeof(double)) { var v = System.Convert.ToDouble(argument, culture); return Unsafe.As<double, T>(ref v); }
            if (typeof(T) == typeof(bool)) { var v = System.Convert.ToBoolean(argument, culture); return Unsafe.As<bool, T>(ref v); }
            return (T)System.Convert.ChangeType(argument, typeof(T), culture);
        }

        Action<Component, T> Compile()
        {
            var component = Expression.Parameter(typeof(Component));
            var value = Expression.Parameter(typeof(T));
            var call = Expression.Call(Expression.Convert(component, Method.DeclaringType!), Method, value);
            return Expression.Lambda<Action<Component, T>>(call, component, value).Compile();
        }
    }

    sealed class Reflected(MethodInfo method, Type? parameter) : MessageReceiver(method)
    {
        public override Type? Parameter => parameter;

        public override void Call(Component c, object? argument, bool hasArgument)
        {
            object?[]? args = null;
            if (parameter is { } p)
            {
                var type = p.IsByRef ? p.GetElementType()! : p;
                try
                {
                    args = [hasArgument && argument is not null && !type.IsInstanceOfType(argument)
                        ? System.Convert.ChangeType(argument, type, CultureInfo.InvariantCulture)
                        : hasArgument ? argument : type.IsValueType ? Activator.CreateInstance(type) : null];
                }
                catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
                {
                    throw new ArgumentMismatchException(e);
                }
            }
            try
            {
                Method.Invoke(c, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is { } inner)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(inner);
            }
        }
    }
}
