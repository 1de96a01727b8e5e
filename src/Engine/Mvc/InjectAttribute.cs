namespace Engine.Mvc;

/// <summary>Marks a mediator's property or field that the framework fills by its type when the mediator is created.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class InjectAttribute : Attribute
{
}
