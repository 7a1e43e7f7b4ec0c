/*
 * Holds a method by name and finds it by reflection, once in the constructor to reject a bad
 * binding early and again at each Invoke, because a with expression can change Target or Argument
 * unchecked.
 */
using System.Reflection;

namespace Tavrina.Platform;

/// <summary>A public operation of a component that a press calls, with at most one fixed argument.</summary>
public sealed record ButtonBinding
{
    public ButtonBinding(Component target, string method, object? argument = null)
    {
        Target = target;
        Method = method;
        Argument = argument;
        Resolve(target.GetType());
    }

    public Component Target { get; init; }

    public string Method { get; }

    public object? Argument { get; init; }

    internal void Invoke(Log log)
    {
        if (Target.IsDestroyed)
        {
            return;
        }
        // Resolved outside the try, so a failed lookup throws to the caller, while an exception
        // from the operation itself is logged and the button's later bindings still run.
        var method = Resolve(Target.GetType());
        try
        {
            method.Invoke(Target, method.GetParameters().Length == 0 ? null : new[] { Argument });
        }
        catch (TargetInvocationException e)
        {
            log.Error($"{Target.GetType().Name}.{Method} on '{Target.Owner.Path}' failed: {e.InnerException}");
        }
    }

    private MethodInfo Resolve(Type type)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != Method)
            {
                continue;
            }
            var parameters = m.GetParameters();
            if (Argument is null && parameters.Length == 0)
            {
                return m;
            }
            // A boxed int matches an int or object parameter but not a long one; null needs a
            // parameter that is not a value type. The first match in reflection order wins.
            if (parameters.Length == 1 && (Argument is null ? !parameters[0].ParameterType.IsValueType : parameters[0].ParameterType.IsInstanceOfType(Argument)))
            {
                return m;
            }
        }
        throw new ArgumentException($"{type.Name} has no public operation {Method}({Argument?.GetType().Name}) for a button.");
    }
}
