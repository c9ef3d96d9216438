namespace Ironshift.Engine.Core;

/// <summary>
/// The name of this type or member is bound from outside the code that declares it, by its spelling: scenes and
/// their builders attach classes by name, buttons and animation events call operations by name, delayed calls and
/// messages name their operation, and stored data and scripts name both. Renaming it breaks those bindings without a
/// compile error, so keep the spelling, odd as it may look (<c>KickImact</c>, <c>ObjectRotaion</c>). On a class it
/// covers the class's public fields too (the game's designer tables and stored layouts name them). Naming and
/// dead-code analysers may be told to look away only here. See docs/ARCHITECTURE.md, "Names you may not rename".
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Method
    | AttributeTargets.Field | AttributeTargets.Property, Inherited = false)]
public sealed class FixedNameAttribute : Attribute;
