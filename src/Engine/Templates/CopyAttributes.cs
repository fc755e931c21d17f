namespace Loopcatch.Engine.Templates;

/// <summary>A field that is runtime state, not editor data: a template copy gets the value that a newly made object of its type has (its field initialiser runs again).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }
