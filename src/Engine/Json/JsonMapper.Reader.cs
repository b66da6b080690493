/*
 * Turns a parsed JSON element into .NET values, steered by the declared type and its contract.
 * Read picks a branch by contract kind, and the container methods call back into it for their
 * children, except that float members go straight to ReadSingle. Where a class or plain object is
 * declared, a leading "__type__" member can name the class to build through the mapper's registry.
 * A value that does not fit raises a JsonMappingException, and each container adds its own step
 * with Within as it passes, so the path grows from the innermost value outwards.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelvaron.Engine.Json;

public sealed partial class JsonMapper
{
    private sealed class Reader(JsonMapper mapper)
    {
        private static readonly object BoxedTrue = true;
        private static readonly object BoxedFalse = false;

        // Boxes of the small whole numbers that fill most tables; a box is never changed, so one serves every read.
        private const int SmallIntMin = -16;
        /// <summary>
        /// The 1040 entries cover -16 to 1023, and the box for a value v sits at index v + 16, so 0
        /// is at index 16. Box relies on this layout.
        /// </summary>
        private static readonly object[] SmallInts = Enumerable.Range(SmallIntMin, 1040).Select(i => (object)i).ToArray();

        private static object Box(int value)
        {
            // The cast to uint folds both bounds into one test: -17 gives index -1, which becomes
            // 4294967295 and misses; 1023 gives 1039, the last entry; 1024 gives 1040 and gets a
            // new box. A subtraction that wraps near int.MaxValue turns negative and misses the
            // same way.
            var index = value - SmallIntMin;
            return (uint)index < (uint)SmallInts.Length ? SmallInts[index] : value;
        }

        public object? Read(JsonElement element, Type declared) => Read(element, declared, null);

        /// <param name="contract">The contract of <paramref name="declared"/> (nullable value types unwrapped) where the caller holds it.</param>
        private object? Read(JsonElement element, Type declared, TypeContract? contract)
        {
            if (element.ValueKind == JsonValueKind.Null)
            {
                // Null fits a class or a nullable value type but not a bare value type: it is an
                // error for an int and a plain null for an int?. Testing it first lets the
                // branches below count on a non-null element.
                if (declared.IsValueType && Nullable.GetUnderlyingType(declared) is null) throw Mismatch(declared, element);
                return null;
            }

            // An int? is read by the contract of int, and the boxed int still fits the nullable
            // member because boxing drops the wrapper. A contract passed in replaces this lookup,
            // so it must already be the unwrapped one.
            contract ??= TypeContract.For(Nullable.GetUnderlyingType(declared) ?? declared);
            switch (contract.Kind)
            {
                case ContractKind.String:
                    return element.ValueKind == JsonValueKind.String ? element.GetString() : throw Mismatch(contract.Type, element);
                case ContractKind.Boolean:
                    return element.ValueKind switch
                    {
                        JsonValueKind.True => BoxedTrue,
                        JsonValueKind.False => BoxedFalse,
                        _ => throw Mismatch(contract.Type, element),
                    };
                case ContractKind.Char:
                    // Exactly one UTF-16 unit is accepted: "" and "ab" are refused, and so is an
                    // emoji that takes two units.
                    return element.ValueKind == JsonValueKind.String && element.GetString() is { Length: 1 } c
                        ? c[0]
                        : throw Mismatch(contract.Type, element);
                case ContractKind.Number:
                    return ReadNumber(element, contract);
                case ContractKind.Enum:
                    return ReadEnum(element, contract);
                case ContractKind.Vector2:
                    // ReadFloats collects up to four components for each vector shape, and the
                    // ones this type lacks are dropped here. A "z" in a Vector2 object is
                    // therefore ignored, yet it must still hold a valid float.
                    var v2 = ReadFloats(element, contract.Type);
                    return new Vector2(v2.X, v2.Y);
                case ContractKind.Vector3:
                    var v3 = ReadFloats(element, contract.Type);
                    return new Vector3(v3.X, v3.Y, v3.Z);
                case ContractKind.Vector4:
                    return ReadFloats(element, contract.Type);
                case ContractKind.Quaternion:
                    var q = ReadFloats(element, contract.Type);
                    return new Quaternion(q.X, q.Y, q.Z, q.W);
                case ContractKind.Node:
                    return ReadNode(element, contract.Type);
                case ContractKind.Array:
                    return ReadArray(element, contract);
                case ContractKind.Collection:
                    return ReadCollection(element, contract);
                case ContractKind.Dictionary:
                    return ReadDictionary(element, contract);
                case ContractKind.Object:
                    // The alias has to be looked for before ReadObject, which handles "__type__"
                    // like any other member name and refuses an abstract class outright.
                    if (IsTyped(element)) return ReadTyped(element, contract.Type);
                    return ReadObject(element, contract);
                case ContractKind.Any:
                    if (IsTyped(element)) return ReadTyped(element, contract.Type);
                    return ReadAny(element);
                default:
                    contract.ThrowIfUnsupported();
                    return null;
            }
        }

        private static bool IsTyped(JsonElement element)
        {
            if (element.ValueKind != JsonValueKind.Object) return false;
            var members = element.EnumerateObject();
            // Only the first member is examined, so a large object costs no more than a small one.
            // An object with "__type__" further down counts as untyped, and an empty object fails
            // at MoveNext.
            return members.MoveNext() && members.Current.NameEquals("__type__"u8);
        }

        /// <summary>{"__type__": alias, "__value__": {...}}: exactly these two members, in this order.</summary>
        private object? ReadTyped(JsonElement element, Type declared)
        {
            var members = element.EnumerateObject();
            members.MoveNext();
            var hint = members.Current.Value;
            if (hint.ValueKind != JsonValueKind.String)
            {
                throw new JsonMappingException($"Expected a class alias text in \"{TypeKey}\" but found {Found(hint)}.").Within("." + TypeKey);
            }

            var alias = hint.GetString()!;
            var type = mapper.Registry.Resolve(alias);
            // The alias comes from the document, so its class is checked against the declared one
            // before an instance is created. A mismatch is then reported with both class names
            // instead of surfacing later as a failed assignment.
            if (!declared.IsAssignableFrom(type))
            {
                throw new JsonMappingException(
                    $"Class alias '{alias}' names {TypeContract.Describe(type)}, which is not a {TypeContract.Describe(declared)} as expected here.");
            }

            if (!members.MoveNext())
            {
                throw new JsonMappingException($"Expected member \"{ValueKey}\" after \"{TypeKey}\" but found the end of the object.");
            }
            if (!members.Current.NameEquals("__value__"u8))
            {
                throw new JsonMappingException($"Expected member \"{ValueKey}\" after \"{TypeKey}\" but found \"{members.Current.Name}\".");
            }

            var value = members.Current.Value;
            if (members.MoveNext())
            {
                throw new JsonMappingException($"Expected the end of the typed value after \"{ValueKey}\" but found member \"{members.Current.Name}\".");
            }

            try
            {
                // The resolved class now acts as the declared type, so its own contract decides
                // how the content is read. A null content is accepted for a class and refused for
                // a struct.
                return Read(value, type);
            }
            catch (JsonMappingException e)
            {
                throw e.Within("." + ValueKey);
            }
        }

        private object ReadObject(JsonElement element, TypeContract contract)
        {
            if (element.ValueKind != JsonValueKind.Object) throw Mismatch(contract.Type, element);
            if (contract.IsAbstract)
            {
                throw new JsonMappingException(
                    $"Expected a typed value (\"{TypeKey}\") naming a concrete {TypeContract.Describe(contract.Type)}, but found an object without one.");
            }
            if (contract.Create is null)
            {
                throw new JsonMappingException($"Class {TypeContract.Describe(contract.Type)} has no parameterless constructor to read it with.");
            }

            // Members the document leaves out keep what the constructor gave them. For a struct
            // this is a box, and all assignments must go into that same box, since a copy taken on
            // the way would lose them.
            var instance = contract.Create();
            var keys = contract.Keys;
            var next = 0;
            foreach (var property in element.EnumerateObject())
            {
                // Documents mostly list members in the class's order: try the key after the last match first.
                MemberContract? member = null;
                // The search goes round the keys once from the current position. With keys a, b, c
                // and a document listing a, c, b: a hits at once, c on the second try, and b wraps
                // to index 0 and hits on its second try. An unknown name makes a full round and
                // leaves the position where it was, so the next member can still hit at once.
                for (int tried = 0; tried < keys.Length; tried++, next++)
                {
                    if (next >= keys.Length) next = 0;
                    if (property.NameEquals(keys[next].Utf8))
                    {
                        member = keys[next++].Member;
                        break;
                    }
                }
                // Names the class does not have are skipped without an error. A name listed twice
                // is assigned twice, so the later value stays.
                if (member is null) continue;
                try
                {
                    // A float member is read and stored without boxing it.
                    if (member.Type == typeof(float)) member.AssignSingle(instance, ReadSingle(property.Value));
                    else member.Assign(instance, Read(property.Value, member.Type, member.ValueContract));
                }
                catch (JsonMappingException e)
                {
                    throw e.Within("." + property.Name);
                }
            }
            return instance;
        }

        private Array ReadArray(JsonElement element, TypeContract contract)
        {
            if (element.ValueKind != JsonValueKind.Array) throw Mismatch(contract.Type, element);
            var array = Array.CreateInstance(contract.ElementType!, element.GetArrayLength());
            var index = 0;
            foreach (var item in element.EnumerateArray())
            {
                try
                {
                    array.SetValue(Read(item, contract.ElementType!, contract.ElementContract), index);
                }
                catch (JsonMappingException e)
                {
                    // The index grows only after the store, so here it still belongs to the
                    // failing item: a bad third item gives [2].
                    throw e.Within($"[{index}]");
                }
                index++;
            }
            return array;
        }

        private object ReadCollection(JsonElement element, TypeContract contract)
        {
            if (element.ValueKind != JsonValueKind.Array) throw Mismatch(contract.Type, element);
            if (contract.Create is null)
            {
                throw new JsonMappingException($"Collection class {TypeContract.Describe(contract.Type)} has no parameterless constructor to read it with.");
            }

            // CreateSized, where the contract has one, is handed the item count before any item is
            // read, 3 for [1,2,3]. Create is the fallback, and the check above demands it in
            // either case.
            var collection = contract.CreateSized is { } sized ? sized(element.GetArrayLength()) : contract.Create();
            var index = 0;
            foreach (var item in element.EnumerateArray())
            {
                try
                {
                    contract.Add!(collection, Read(item, contract.ElementType!, contract.ElementContract));
                }
                catch (JsonMappingException e)
                {
                    throw e.Within($"[{index}]");
                }
                index++;
            }
            return collection;
        }

        private object ReadDictionary(JsonElement element, TypeContract contract)
        {
            if (element.ValueKind != JsonValueKind.Object) throw Mismatch(contract.Type, element);
            if (contract.Create is null)
            {
                throw new JsonMappingException($"Dictionary class {TypeContract.Describe(contract.Type)} has no parameterless constructor to read it with.");
            }

            var dictionary = (IDictionary)(contract.CreateSized is { } sized ? sized(element.GetPropertyCount()) : contract.Create());
            foreach (var property in element.EnumerateObject())
            {
                try
                {
                    // Storing through the indexer lets a repeated key overwrite the earlier entry.
                    // Different texts can also meet in one key: for a Dictionary with int keys,
                    // "1" and "01" are both 1, and the later value stays.
                    dictionary[ReadKey(property.Name, contract)] = Read(property.Value, contract.ElementType!, contract.ElementContract);
                }
                catch (JsonMappingException e)
                {
                    throw e.Within("." + property.Name);
                }
            }
            return dictionary;
        }

        private static object ReadKey(string key, TypeContract contract)
        {
            var keyType = contract.KeyType!;
            switch (contract.KeyKind)
            {
                case KeyKind.String:
                    return key;
                case KeyKind.Enum:
                    // Declared names come first, then signed numbers, which the writer uses for
                    // values without a name. Enum.TryParse comes last and takes combined names
                    // such as "A, B", as well as numbers above the long range when the enumeration
                    // is based on ulong.
                    if (TypeContract.For(keyType).EnumNames!.TryGetValue(key, out var declared)) return declared;
                    if (long.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)) return Enum.ToObject(keyType, number);
                    if (key.Length > 0 && Enum.TryParse(keyType, key, false, out var named)) return named!;
                    break;
                default:
                    // Text is tried as long first, and as ulong only for digits above
                    // 9223372036854775807. When the number does not fit the key type, such as
                    // "300" for a byte, ChangeType overflows; the empty catch lets control reach
                    // the error at the end, so the caller gets a JsonMappingException that names
                    // the key.
                    try
                    {
                        if (long.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var signed))
                        {
                            return Convert.ChangeType(signed, keyType, CultureInfo.InvariantCulture);
                        }
                        if (ulong.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var unsigned))
                        {
                            return Convert.ChangeType(unsigned, keyType, CultureInfo.InvariantCulture);
                        }
                    }
                    catch (OverflowException)
                    {
                    }
                    break;
            }
            throw new JsonMappingException($"Expected a {TypeContract.Describe(keyType)} key but found \"{key}\".");
        }

        /// <summary><see cref="ReadNumber"/> for a float, without the box.</summary>
        private static float ReadSingle(JsonElement element)
        {
            if (element.ValueKind == JsonValueKind.Number)
            {
                // A number too large for a float, such as 1e39, can parse as infinity, so the
                // finite test makes it an error. Infinity is accepted only when it is spelled as
                // text.
                if (element.TryGetSingle(out var f) && float.IsFinite(f)) return f;
                throw new JsonMappingException($"Expected {nameof(Single)} but found number {element.GetRawText()}.");
            }
            // An element that is not text gives null here, matches no case and ends in the
            // mismatch. So does any other text, "1.5" and "nan" included, as the names must match
            // exactly.
            switch (element.ValueKind == JsonValueKind.String ? element.GetString() : null)
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
            throw Mismatch(typeof(float), element);
        }

        private static object ReadNumber(JsonElement element, TypeContract contract)
        {
            var code = contract.NumberCode;
            if (code == TypeCode.Single) return ReadSingle(element);
            if (element.ValueKind == JsonValueKind.String && code is TypeCode.Single or TypeCode.Double)
            {
                // The writer's form of NaN and the infinities.
                switch (element.GetString())
                {
                    case "NaN": return code == TypeCode.Single ? float.NaN : double.NaN;
                    case "Infinity": return code == TypeCode.Single ? float.PositiveInfinity : double.PositiveInfinity;
                    case "-Infinity": return code == TypeCode.Single ? float.NegativeInfinity : double.NegativeInfinity;
                }
            }
            // Text other than the three special names ends here too, so "12" is not taken as a
            // number.
            if (element.ValueKind != JsonValueKind.Number) throw Mismatch(contract.Type, element);

            // An int takes the short way through the shared boxes, without ChangeType. One that
            // TryGetInt32 refuses, such as 3.0 or 5000000000, goes on to the general integer
            // branch.
            if (code == TypeCode.Int32 && element.TryGetInt32(out var whole32)) return Box(whole32);
            switch (code)
            {
                case TypeCode.Single:
                    if (element.TryGetSingle(out var f) && float.IsFinite(f)) return f;
                    break;
                case TypeCode.Double:
                    if (element.TryGetDouble(out var d) && double.IsFinite(d)) return d;
                    break;
                case TypeCode.Decimal:
                    if (element.TryGetDecimal(out var m)) return m;
                    break;
                default:
                    // Integers: whole numbers in range, "3.0" included.
                    try
                    {
                        // The parses widen step by step: long, ulong for values above it, then
                        // decimal for whole numbers written with a fraction. For an int, 3.0 fails
                        // the first two, equals its truncation as a decimal and becomes 3, while
                        // 3.5 fails that test and gets the general error below. A 300 meant for a
                        // byte parses as long but overflows in ChangeType, which gives the range
                        // error.
                        if (element.TryGetInt64(out var l)) return Convert.ChangeType(l, code, CultureInfo.InvariantCulture);
                        if (element.TryGetUInt64(out var u)) return Convert.ChangeType(u, code, CultureInfo.InvariantCulture);
                        if (element.TryGetDecimal(out var whole) && whole == decimal.Truncate(whole))
                        {
                            return Convert.ChangeType(whole, code, CultureInfo.InvariantCulture);
                        }
                    }
                    catch (OverflowException)
                    {
                        throw new JsonMappingException($"Expected {contract.Type.Name} but found {element.GetRawText()}, which is out of its range.");
                    }
                    break;
            }
            throw new JsonMappingException($"Expected {contract.Type.Name} but found number {element.GetRawText()}.");
        }

        private static object ReadEnum(JsonElement element, TypeContract contract)
        {
            var type = contract.Type;
            if (element.ValueKind == JsonValueKind.String)
            {
                var name = element.GetString()!;
                // The contract's name table is asked first. Enum.TryParse then covers combined
                // names such as "A, B", which the writer produces for flags, and digits in quotes;
                // the false makes it case-sensitive.
                if (contract.EnumNames!.TryGetValue(name, out var declared)) return declared;
                if (name.Length > 0 && Enum.TryParse(type, name, false, out var value)) return value!;
                throw new JsonMappingException($"Expected a name of {TypeContract.Describe(type)} but found \"{name}\".");
            }
            if (element.ValueKind == JsonValueKind.Number)
            {
                // The number is not compared with the defined members, so an undefined value that
                // was written as a number can be read back. Unlike for integer members, 3.0 fits
                // neither parse and is a mismatch.
                if (element.TryGetInt64(out var l)) return Enum.ToObject(type, l);
                if (element.TryGetUInt64(out var u)) return Enum.ToObject(type, u);
            }
            throw Mismatch(type, element);
        }

        /// <summary>Members x, y, z, w of a vector object; absent ones are 0.</summary>
        private static Vector4 ReadFloats(JsonElement element, Type type)
        {
            if (element.ValueKind != JsonValueKind.Object) throw Mismatch(type, element);
            var components = Vector4.Zero;
            foreach (var property in element.EnumerateObject())
            {
                // Components are matched by name, so their order is free. Other names are skipped,
                // and a repeated name overwrites the earlier value.
                var index = property.NameEquals("x"u8) ? 0
                    : property.NameEquals("y"u8) ? 1
                    : property.NameEquals("z"u8) ? 2
                    : property.NameEquals("w"u8) ? 3
                    : -1;
                if (index < 0) continue;
                try
                {
                    components[index] = ReadSingle(property.Value);
                }
                catch (JsonMappingException e)
                {
                    throw e.Within("." + property.Name);
                }
            }
            return components;
        }

        private static JsonNode? ReadNode(JsonElement element, Type type)
        {
            // Parsing the raw text again gives a node of its own, which stays usable after the
            // element's document is disposed.
            var node = JsonNode.Parse(element.GetRawText(), documentOptions: JsonTree.DocumentOptions);
            // The node must also be of the declared class: an array found where JsonObject is
            // declared is a mismatch.
            return node is null || type.IsInstanceOfType(node) ? node : throw Mismatch(type, element);
        }

        /// <summary>A value declared as object without a typed value: texts, numbers and flags as such, the rest as a node.</summary>
        private static object? ReadAny(JsonElement element)
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.String:
                    return element.GetString();
                case JsonValueKind.True:
                    return true;
                case JsonValueKind.False:
                    return false;
                case JsonValueKind.Number:
                    // The first type that fits wins: 5 comes back as int, 5000000000 as long, and
                    // 2.5 or 3.0 as double. Whole numbers beyond both long and int become double
                    // too and may lose digits.
                    if (element.TryGetInt32(out var i)) return i;
                    if (element.TryGetInt64(out var l)) return l;
                    return element.GetDouble();
                default:
                    return ReadNode(element, typeof(JsonNode));
            }
        }

        private static JsonMappingException Mismatch(Type expected, JsonElement found) =>
            new($"Expected {TypeContract.Describe(expected)} but found {Found(found)}.");

        private static string Found(JsonElement element) =>
            element.ValueKind switch
            {
                JsonValueKind.Object => "an object",
                JsonValueKind.Array => "an array",
                JsonValueKind.String => $"text \"{Shorten(element.GetString()!)}\"",
                JsonValueKind.Number => $"number {element.GetRawText()}",
                JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
                _ => "null",
            };

        /// <summary>
        /// Keeps a long text from flooding the message: one of 41 characters is cut to its first 40
        /// and marked with dots.
        /// </summary>
        private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
    }
}
