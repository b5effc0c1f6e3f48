using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Stage;

/// <summary>
/// What the engine knows of one component type, found once per type: which per-frame hooks it
/// overrides and, from its first named call on, its table of methods callable by name (named messages
/// and invokes).
/// </summary>
internal sealed class ComponentTypeInfo
{
    // PERF: components do not keep their table; it is looked up by type on enable, disable, invokes
    // and messages, so reads take no lock.
    static readonly ConcurrentDictionary<Type, ComponentTypeInfo> _byType = new();

    // Made at the first named call, not with the type: most component types never receive one, and
    // reading every method's parameters over a type's whole hierarchy was a tenth of a scene's making.
    Dictionary<string, Handler>? _handlers;

    ComponentTypeInfo(Type type)
    {
        Type = type;
        HasUpdate = Overrides(type, "OnUpdate");
        HasLateUpdate = Overrides(type, "OnLateUpdate");
    }

    // Types are shared by every thread; two threads may build a table at once, and one of them is kept.
    Dictionary<string, Handler> Handlers => Volatile.Read(ref _handlers) ?? Interlocked.CompareExchange(ref _handlers, FindHandlers(Type), null) ?? _handlers!;

    static Dictionary<string, Handler> FindHandlers(Type type)
    {
        var handlers = new Dictionary<string, Handler>(StringComparer.Ordinal);
        // Most-derived declaration first; the engine's own members are not reachable by name.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(flags))
            {
                if (m.IsGenericMethodDefinition || m.IsSpecialName)
                    continue;
                ParameterInfo[] parameters = m.GetParameters();
                if (parameters.Length > 1 || parameters.Any(p => p.ParameterType.IsByRef || p.ParameterType.IsPointer))
                    continue;
                if (!handlers.TryGetValue(m.Name, out Handler? handler))
                {
                    handler = new Handler();
                    handlers.Add(m.Name, handler);
                }
                if (parameters.Length == 0)
                    handler.NoArg ??= m;
                else
                    handler.OneArg ??= m;
            }
        }
        return handlers;
    }

    public Type Type { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public static ComponentTypeInfo Of(Type type) =>
        _byType.TryGetValue(type, out ComponentTypeInfo? info) ? info : _byType.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    /// <summary>True when the type has a parameterless method of that name.</summary>
    public bool HasParameterless(string name) => Handlers.TryGetValue(name, out Handler? h) && h.NoArg is not null;

    /// <summary>Calls the named message handler on <paramref name="target"/>; false when there is none.</summary>
    public bool Deliver(Component target, string name, object? arg)
    {
        if (!Handlers.TryGetValue(name, out Handler? handler))
            return false;
        Action<Component, object?> call;
        bool useOneArg = handler.OneArg is not null
            && (handler.NoArg is null || (arg is not null && handler.OneArgType!.IsInstanceOfType(arg)));
        call = useOneArg ? handler.OneArgCall : handler.NoArgCall;
        try
        {
            call(target, arg);
        }
        catch (InvalidCastException) when (useOneArg && arg is not null && !handler.OneArgType!.IsInstanceOfType(arg))
        {
            Log.Error($"Message '{name}' to {target}: the handler takes {handler.OneArgType!.Name}, not {arg.GetType().Name}.");
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        return true;
    }

    /// <summary>Calls the parameterless method of that name; false when there is none.</summary>
    public bool CallParameterless(Component target, string name)
    {
        if (!Handlers.TryGetValue(name, out Handler? handler) || handler.NoArg is null)
            return false;
        try
        {
            handler.NoArgCall(target, null);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        return true;
    }

    static bool Overrides(Type type, string hook)
    {
        MethodInfo? m = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    sealed class Handler
    {
        Action<Component, object?>? _noArgCall;
        Action<Component, object?>? _oneArgCall;

        public MethodInfo? NoArg;
        public MethodInfo? OneArg;

        public Type? OneArgType => OneArg?.GetParameters()[0].ParameterType;

        public Action<Component, object?> NoArgCall => _noArgCall ??= Compile(NoArg!);

        public Action<Component, object?> OneArgCall => _oneArgCall ??= Compile(OneArg!);

        // PERF: each handler becomes a delegate bound straight to its method on first use, so a message
        // costs a dictionary lookup and a delegate call, never a reflective invoke. Binding is cheap
        // beside compiling an expression, which cost the first frame of a scene tens of milliseconds.
        static Action<Component, object?> Compile(MethodInfo method)
        {
            ParameterInfo[] parameters = method.GetParameters();
            var types = new List<Type> { method.DeclaringType! };
            if (parameters.Length == 1)
                types.Add(parameters[0].ParameterType);
            bool returns = method.ReturnType != typeof(void);
            if (returns)
                types.Add(method.ReturnType);
            string binder = (parameters.Length, returns) switch
            {
                (0, false) => nameof(BindAction),
                (0, true) => nameof(BindFunc),
                (_, false) => nameof(BindActionWithArg),
                _ => nameof(BindFuncWithArg),
            };
            try
            {
                MethodInfo generic = typeof(Handler).GetMethod(binder, BindingFlags.NonPublic | BindingFlags.Static)!;
                return (Action<Component, object?>)generic.MakeGenericMethod([.. types]).Invoke(null, [method])!;
            }
            catch (ArgumentException)
            {
                // A type that cannot be a generic argument (a by-ref-like parameter or result) is
                // still callable through an expression.
                return CompileExpression(method);
            }
        }

        static Action<Component, object?> BindAction<T>(MethodInfo method)
            where T : Component
        {
            var call = method.CreateDelegate<Action<T>>();
            return (target, _) => call((T)target);
        }

        static Action<Component, object?> BindFunc<T, TResult>(MethodInfo method)
            where T : Component
        {
            var call = method.CreateDelegate<Func<T, TResult>>();
            return (target, _) => call((T)target);
        }

        // A null argument for a value parameter is its default, as for a handler called with none.
        static Action<Component, object?> BindActionWithArg<T, TArg>(MethodInfo method)
            where T : Component
        {
            var call = method.CreateDelegate<Action<T, TArg>>();
            return (target, arg) => call((T)target, arg is null ? default! : (TArg)arg);
        }

        static Action<Component, object?> BindFuncWithArg<T, TArg, TResult>(MethodInfo method)
            where T : Component
        {
            var call = method.CreateDelegate<Func<T, TArg, TResult>>();
            return (target, arg) => call((T)target, arg is null ? default! : (TArg)arg);
        }

        static Action<Component, object?> CompileExpression(MethodInfo method)
        {
            ParameterExpression target = Expression.Parameter(typeof(Component), "target");
            ParameterExpression arg = Expression.Parameter(typeof(object), "arg");
            Expression instance = Expression.Convert(target, method.DeclaringType!);
            ParameterInfo[] parameters = method.GetParameters();
            Expression call;
            if (parameters.Length == 0)
            {
                call = Expression.Call(instance, method);
            }
            else
            {
                Type p = parameters[0].ParameterType;
                Expression value = p.IsValueType && Nullable.GetUnderlyingType(p) is null
                    ? Expression.Condition(Expression.Equal(arg, Expression.Constant(null)), Expression.Default(p), Expression.Convert(arg, p))
                    : Expression.Convert(arg, p);
                call = Expression.Call(instance, method, value);
            }
            return Expression.Lambda<Action<Component, object?>>(call, target, arg).Compile();
        }
    }
}
