using System.Reflection;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Game.Tests.Forest;

/// <summary>
/// Delivers one trigger report to a component as the physics world would, so a test can count
/// reports exactly; the real-overlap tests let the physics world report on its own.
/// </summary>
public static class TriggerHooks
{
    public static void Enter(Component target, Collider other) => Call(target, "OnTriggerEnter", other);
    public static void Stay(Component target, Collider other) => Call(target, "OnTriggerStay", other);
    public static void Exit(Component target, Collider other) => Call(target, "OnTriggerExit", other);

    static void Call(Component target, string hook, Collider other)
    {
        var method = target.GetType().GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
            ?? throw new InvalidOperationException($"{target} has no {hook}");
        try
        {
            method.Invoke(target, new object[] { other });
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
