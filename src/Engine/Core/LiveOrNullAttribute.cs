namespace Ironshift.Engine.Core;

/// <summary>
/// This method, property or field gives a live engine object or a real null, never a removed object (look-ups
/// such as <c>GetComponent</c>, instance slots, new objects), so <c>?.</c> and <c>??</c> on what it gives mean what
/// they say. The house analyser (IS0001) flags <c>?.</c> and <c>??</c> on any other engine object.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field, Inherited = true)]
public sealed class LiveOrNullAttribute : Attribute;
