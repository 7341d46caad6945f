using System.Linq.Expressions;
using System.Reflection;

namespace Platform;

/// <summary>
/// Named-method invokers for delayed calls and messages, compiled once per type and name, so calls after the
/// first use no reflection. A method takes no parameter or one; a missing argument passes the default value.
/// </summary>
internal sealed class MethodCache
{
    private readonly Dictionary<(Type, string), Action<Component, object?>?> _invokers = new();

    public Action<Component, object?>? GetInvoker(Type type, string name)
    {
        if (_invokers.TryGetValue((type, name), out var cached)) return cached;
        var method = Scheduler.FindMethod(type, name);
        var invoker = method is null ? null : Compile(type, method);
        _invokers[(type, name)] = invoker;
        return invoker;
    }

    private static Action<Component, object?> Compile(Type type, MethodInfo method)
    {
        var component = Expression.Parameter(typeof(Component), "component");
        var argument = Expression.Parameter(typeof(object), "argument");
        var target = Expression.Convert(component, method.DeclaringType ?? type);
        var parameters = method.GetParameters();
        Expression call;
        if (parameters.Length == 0)
        {
            call = Expression.Call(target, method);
        }
        else
        {
            var parameterType = parameters[0].ParameterType;
            Expression value = Expression.Condition(
                Expression.Equal(argument, Expression.Constant(null)),
                Expression.Default(parameterType),
                Expression.Convert(argument, parameterType));
            call = Expression.Call(target, method, value);
        }
        return Expression.Lambda<Action<Component, object?>>(call, component, argument).Compile();
    }
}
