using System.Reflection;

namespace Tunnelgeist.Engine.UI;

/// <summary>
/// What a button or text box calls: an operation of a behaviour by name, with an optional fixed
/// argument (a button passing its own number) or the text box's text, or a plain delegate.
/// </summary>
public sealed class UIBinding
{
    private readonly Behaviour? _target;
    private readonly Action<Behaviour>? _call;
    private readonly MethodInfo? _method;
    private readonly object? _argument;
    private readonly Action? _action;
    private readonly bool _passesText;

    private UIBinding(Behaviour? target, Action<Behaviour>? call, MethodInfo? method, object? argument, Action? action, bool passesText, string operation)
    {
        _target = target;
        _call = call;
        _method = method;
        _argument = argument;
        _action = action;
        _passesText = passesText;
        Operation = operation;
    }

    /// <summary>The bound operation's name, or "(code)" for a delegate.</summary>
    public string Operation { get; }

    public Behaviour? Target => _target;

    /// <summary>Binds a parameterless operation.</summary>
    public static UIBinding To(Behaviour target, string operation)
    {
        var call = Operations.Find(target.GetType(), operation);
        return call == null
            ? Missing(target, operation, $"{target.GetType().Name} has no operation '{operation}' to bind.")
            : new UIBinding(target, call, null, null, null, false, operation);
    }

    /// <summary>Binds an operation of one parameter with a fixed argument.</summary>
    public static UIBinding To(Behaviour target, string operation, object argument)
    {
        var method = Operations.FindWithArgument(target.GetType(), operation, argument.GetType());
        return method == null
            ? Missing(target, operation, $"{target.GetType().Name} has no operation '{operation}' taking a {argument.GetType().Name}.")
            : new UIBinding(target, null, method, argument, null, false, operation);
    }

    /// <summary>Binds an operation that takes the text of the text box that calls it.</summary>
    public static UIBinding WithText(Behaviour target, string operation)
    {
        var method = Operations.FindWithArgument(target.GetType(), operation, typeof(string));
        return method == null
            ? Missing(target, operation, $"{target.GetType().Name} has no operation '{operation}' taking a string.")
            : new UIBinding(target, null, method, null, null, true, operation);
    }

    /// <summary>
    /// A binding to an operation the behaviour lacks is a content error: it throws in tests and is
    /// logged once in play, where the binding stays and does nothing so that the scene still loads.
    /// </summary>
    private static UIBinding Missing(Behaviour target, string operation, string message)
    {
        var node = target.NodeOrNull ?? throw new ContentException(message);
        node.Runtime.ContentError(message);
        return new UIBinding(target, null, null, null, null, false, operation);
    }

    /// <summary>Binds a delegate.</summary>
    public static UIBinding To(Action action) => new(null, null, null, null, action, false, "(code)");

    internal void Invoke(string? text)
    {
        if (_action != null)
        {
            _action();
            return;
        }

        if (_target == null || _target.IsDestroyed)
        {
            return;
        }

        if (_call != null)
        {
            _call(_target);
            return;
        }

        if (_method == null)
        {
            // Bound to a missing operation, which was reported when it was bound.
            return;
        }

        try
        {
            _method.Invoke(_target, [_passesText ? text ?? string.Empty : _argument]);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
