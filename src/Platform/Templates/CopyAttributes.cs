namespace Platform.Templates;

/// <summary>A field that is runtime state, not editor data: a template copy gets the field's default instead of the value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }
