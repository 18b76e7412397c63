namespace Sumtopia.Engine;

/// <summary>Marks a component method whose parameters are filled from the container when its node is injected.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class InjectAttribute : Attribute;
