/*
 * Shapes how the serializer in LenientJson sees each type. The base resolver builds a contract,
 * CreateContract attaches the scalar converter where it applies, and CreateObjectContract wraps
 * the creator so that list members are filled before the text is read into them. The base class
 * caches contracts per type, so sharing Instance keeps this work from being repeated for each
 * reply.
 */
using System.Collections.Concurrent;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Casino.Engine.Json;

/// <summary>
/// Public fields and properties by their own names (matched without regard to case when read);
/// numbers and booleans through <see cref="LenientScalarConverter"/>; list and array members start
/// empty and a JSON null leaves them so.
/// </summary>
internal sealed class LenientContractResolver : DefaultContractResolver
{
    public static readonly LenientContractResolver Instance = new();

    private static readonly ConcurrentDictionary<Type, Func<object>?> EmptyLists = new();

    protected override JsonContract CreateContract(Type objectType)
    {
        var contract = base.CreateContract(objectType);
        if (LenientScalarConverter.Handles(objectType))
            contract.Converter = LenientScalarConverter.Instance;
        return contract;
    }

    protected override JsonObjectContract CreateObjectContract(Type objectType)
    {
        var contract = base.CreateObjectContract(objectType);
        var lists = new List<(IValueProvider Value, Func<object> Empty)>();
        foreach (var property in contract.Properties)
        {
            if (property.PropertyType is not { } type || !property.Writable || property.ValueProvider is null) continue;
            if (EmptyListFactory(type) is not { } empty) continue;
            // A JSON null is skipped, so it cannot overwrite the empty value set by the creator
            // below. The setting also applies to writing, where a null list member is left out.
            property.NullValueHandling = NullValueHandling.Ignore;
            lists.Add((property.ValueProvider, empty));
        }
        // Without a public parameterless constructor the creator stays as it was, and a missing
        // list keeps whatever construction gave it.
        if (lists.Count > 0 && contract.DefaultCreator is { } create && !contract.DefaultCreatorNonPublic)
        {
            contract.DefaultCreator = () =>
            {
                var created = create();
                foreach (var (value, empty) in lists)
                {
                    // Only a null is filled, so a list set by the type's own initializer survives.
                    if (value.GetValue(created) is null) value.SetValue(created, empty());
                }
                return created;
            };
        }
        return contract;
    }

    /// <summary>A maker of an empty value for array and list types; null for anything else.</summary>
    internal static Func<object>? EmptyListFactory(Type type) => EmptyLists.GetOrAdd(type, static t =>
    {
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var element = t.GetElementType()!;
            // A zero-length array has no elements to change, so one instance can be shared; a List
            // can grow, so its factory makes a new one per call.
            var emptyArray = Array.CreateInstance(element, 0);
            return () => emptyArray;
        }
        if (!t.IsGenericType) return null;
        var definition = t.GetGenericTypeDefinition();
        // The first argument is only a candidate: an IDictionary of string to int yields a List of
        // string here, which fails the tests below and ends in null.
        var item = t.GetGenericArguments()[0];
        var listType = typeof(List<>).MakeGenericType(item);
        if (definition == typeof(List<>)
            || (t.IsInterface && t.IsAssignableFrom(listType) && IsListInterface(definition)))
        {
            return () => Activator.CreateInstance(listType)!;
        }
        return null;
    });

    private static bool IsListInterface(Type definition) =>
        definition == typeof(IList<>) || definition == typeof(ICollection<>) || definition == typeof(IEnumerable<>)
        || definition == typeof(IReadOnlyList<>) || definition == typeof(IReadOnlyCollection<>);
}
