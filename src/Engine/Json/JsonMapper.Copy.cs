using System.Collections;
using System.Text.Json.Nodes;

namespace Kelvaron.Engine.Json;

public sealed partial class JsonMapper
{
    /// <summary>
    /// A copy of the object graph under <paramref name="value"/>, member by member on the same contracts the
    /// text form uses: what the text would carry is copied, everything else keeps the constructor's value.
    /// Identity is kept: an object reached twice is copied once and both places share the copy, and cycles
    /// come back as the same cycle. Concrete classes are kept without needing a class alias, since no text
    /// names them. Text, numbers, enumerations and vectors are shared as they are.
    /// </summary>
    public T DeepCopy<T>(T value)
    {
        if (value is null) return value;
        var copier = GraphCopier.Rent();
        try
        {
            return (T)copier.Copy(value)!;
        }
        finally
        {
            copier.Return();
        }
    }

    private sealed class GraphCopier
    {
        // One copier per thread is kept with its identity table, so that copying many agents does not grow a new table each time.
        [ThreadStatic] private static GraphCopier? _spare;

        private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

        public static GraphCopier Rent()
        {
            var copier = _spare ?? new GraphCopier();
            _spare = null; // a copy made while this one runs gets a copier of its own
            return copier;
        }

        public void Return()
        {
            var large = _copies.Count > 16_384;
            _copies.Clear();
            if (large) _copies.TrimExcess(1024); // one huge copy does not pin a huge table for good
            _spare = this;
        }

        public object? Copy(object? value)
        {
            if (value is null) return null;
            var contract = TypeContract.For(value.GetType());
            switch (contract.Kind)
            {
                case ContractKind.String:
                case ContractKind.Boolean:
                case ContractKind.Char:
                case ContractKind.Number:
                case ContractKind.Enum:
                case ContractKind.Vector2:
                case ContractKind.Vector3:
                case ContractKind.Vector4:
                case ContractKind.Quaternion:
                    return value;
                case ContractKind.Any:
                    return Remember(value, new object());
                case ContractKind.Node:
                    return _copies.TryGetValue(value, out var node) ? node : Remember(value, ((JsonNode)value).DeepClone());
                case ContractKind.Array:
                    return _copies.TryGetValue(value, out var array) ? array : CopyArray((Array)value, contract);
                case ContractKind.Collection:
                    return _copies.TryGetValue(value, out var list) ? list : CopyCollection(value, contract);
                case ContractKind.Dictionary:
                    return _copies.TryGetValue(value, out var map) ? map : CopyDictionary((IDictionary)value, contract);
                case ContractKind.Object:
                    if (_copies.TryGetValue(value, out var copy)) return copy;
                    return CopyObject(value, contract);
                default:
                    contract.ThrowIfUnsupported();
                    return null;
            }
        }

        private object Remember(object original, object copy)
        {
            _copies[original] = copy;
            return copy;
        }

        private Array CopyArray(Array source, TypeContract contract)
        {
            // Plain elements need no walk: a shallow clone is the copy.
            if (TypeContract.For(contract.ElementType!).IsPlainValue) return (Array)Remember(source, source.Clone());
            var target = Array.CreateInstance(contract.ElementType!, source.Length);
            Remember(source, target);
            for (var i = 0; i < source.Length; i++) target.SetValue(Copy(source.GetValue(i)), i);
            return target;
        }

        private object CopyCollection(object source, TypeContract contract)
        {
            if (PlainListCopier(contract.Type) is { } copyList) return Remember(source, copyList(source));
            var target = New(contract);
            Remember(source, target);
            foreach (var item in (IEnumerable)source) contract.Add!(target, Copy(item));
            return target;
        }

        private object CopyDictionary(IDictionary source, TypeContract contract)
        {
            var target = (IDictionary)New(contract);
            Remember(source, target);
            var entries = source.GetEnumerator();
            while (entries.MoveNext()) target[entries.Key] = Copy(entries.Value);
            return target;
        }

        private object CopyObject(object source, TypeContract contract)
        {
            var target = New(contract);
            // Structs have no identity to keep; a class is remembered before its members so that cycles close.
            if (!contract.Type.IsValueType) Remember(source, target);
            foreach (var member in contract.Members)
            {
                if (member.ShareValue is { } share)
                {
                    share(source, target);
                    continue;
                }
                try
                {
                    member.Set(target, Copy(member.Get(source)));
                }
                catch (JsonMappingException e)
                {
                    throw e.Within("." + member.Name);
                }
            }
            return target;
        }

        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<object, object>?> PlainLists = new();

        /// <summary>For a <c>List&lt;T&gt;</c> of plain values, a typed copy (no boxing of the elements); null otherwise.</summary>
        private static Func<object, object>? PlainListCopier(Type type) => PlainLists.GetOrAdd(type, static t =>
        {
            if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(List<>)) return null;
            var element = t.GetGenericArguments()[0];
            if (!TypeContract.For(element).IsPlainValue) return null;
            return (Func<object, object>)typeof(GraphCopier).GetMethod(nameof(CopyPlainList), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                .MakeGenericMethod(element).CreateDelegate(typeof(Func<object, object>));
        });

        private static object CopyPlainList<T>(object source) => new List<T>((List<T>)source);

        private static object New(TypeContract contract) =>
            contract.Create?.Invoke()
            ?? throw new JsonMappingException($"Cannot copy a {TypeContract.Describe(contract.Type)}: it has no parameterless constructor.");
    }
}
