/*
 * Resolves and sets the marked members of a mediator, which Context.Register passes in after
 * adding the component and before calling OnRegister. Reflection finds the members on the first
 * use of a mediator class, and the result is cached by type for later instances. A member that
 * cannot be filled is logged and skipped, so the remaining ones are still tried.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Mvc;

/// <summary>Fills a new mediator's <see cref="InjectAttribute"/> members: the view by its class, the rest from the bindings.</summary>
internal static class Injector
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Entries can be shared between instances because each setter takes its target as an argument.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Member[]> MembersByType = new();

    public static void Inject(Mediator mediator, View view, Context context)
    {
        foreach (var member in MembersByType.GetOrAdd(mediator.GetType(), static t => FindMembers(t)))
        {
            if (member.Set is null)
            {
                Log.Error($"{mediator.GetType().Name}.{member.Name} on \"{mediator.name}\" is marked for injection but has no setter; it stays empty.");
                continue;
            }

            var value = IsViewSlot(member.Type, view) ? view : context.injectionBinder.Find(member.Type);
            if (value is null)
            {
                Log.Error(
                    $"{mediator.GetType().Name}.{member.Name} on \"{mediator.name}\" needs a {member.Type.Name}, but none is bound " +
                    $"in {context.GetType().Name} or across contexts; it stays empty.");
                continue;
            }

            member.Set(mediator, value);
        }
    }

    /// <summary>
    /// Only members typed as View or a subclass qualify; an interface the view implements is looked
    /// up in the bindings instead.
    /// </summary>
    private static bool IsViewSlot(Type memberType, View view) =>
        typeof(View).IsAssignableFrom(memberType) && memberType.IsInstanceOfType(view);

    private static Member[] FindMembers(Type type)
    {
        var found = new List<Member>();
        // Reflection on a derived class omits private members of its bases, so each level is read
        // separately, stopping before Mediator.
        for (var t = type; t is not null && t != typeof(Mediator); t = t.BaseType)
        {
            foreach (var p in t.GetProperties(Declared).Where(static p => p.IsDefined(typeof(InjectAttribute))))
            {
                // SetMethod also returns a non-public setter, so only a property without one gets
                // a null Set.
                var setter = p.SetMethod;
                found.Add(new Member(p.Name, p.PropertyType, setter is null ? null : (target, value) => p.SetValue(target, value)));
            }

            foreach (var f in t.GetFields(Declared).Where(static f => f.IsDefined(typeof(InjectAttribute))))
            {
                found.Add(new Member(f.Name, f.FieldType, f.SetValue));
            }
        }

        return found.ToArray();
    }

    private sealed record Member(string Name, Type Type, Action<object, object>? Set);
}
