namespace Sumtopia.Engine.Animation;

/// <summary>Animates one property of the node at <paramref name="Path"/> ("" for the animated node itself, "Arm/Hand" below it).</summary>
public sealed record TransformCurve(string Path, TransformProperty Property, Vector3Curve Curve);
