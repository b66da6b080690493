/*
 * Writes an object graph as JSON through a Utf8JsonWriter, choosing the form of each value by the
 * contract of its runtime class. WriteRoot starts the recursion in Write, and the collection,
 * dictionary and object methods call Write again for their children, passing the declared type
 * down. Comparing declared and runtime type decides whether an object needs a class alias around
 * it. The set of open objects is shared by the whole recursion and stops reference cycles. Errors
 * gather their path on the way up through Within, as they do when reading.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelvaron.Engine.Json;

public sealed partial class JsonMapper
{
    private sealed class Writer(JsonMapper mapper, Utf8JsonWriter writer, bool typeHints)
    {
        // Objects being written right now: meeting one again means a cycle, which would never end.
        private readonly HashSet<object> _open = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// The root is declared as its own runtime class, so it gets no alias; whoever reads the
        /// text back has to know that class.
        /// </summary>
        public void WriteRoot(object? value) => Write(value, value?.GetType() ?? typeof(object), false);

        private void Write(object? value, Type declared, bool enumAsNumber)
        {
            if (value is null)
            {
                writer.WriteNullValue();
                return;
            }

            var runtime = value.GetType();
            var contract = TypeContract.For(runtime);
            switch (contract.Kind)
            {
                case ContractKind.String:
                    writer.WriteStringValue((string)value);
                    break;
                case ContractKind.Boolean:
                    writer.WriteBooleanValue((bool)value);
                    break;
                case ContractKind.Char:
                    writer.WriteStringValue(value.ToString());
                    break;
                case ContractKind.Number:
                    WriteNumber(value, contract.NumberCode);
                    break;
                case ContractKind.Enum:
                    WriteEnum(value, enumAsNumber || contract.EnumAsNumber);
                    break;
                case ContractKind.Vector2:
                    var v2 = (Vector2)value;
                    WriteFloats(("x", v2.X), ("y", v2.Y));
                    break;
                case ContractKind.Vector3:
                    var v3 = (Vector3)value;
                    WriteFloats(("x", v3.X), ("y", v3.Y), ("z", v3.Z));
                    break;
                case ContractKind.Vector4:
                    var v4 = (Vector4)value;
                    WriteFloats(("x", v4.X), ("y", v4.Y), ("z", v4.Z), ("w", v4.W));
                    break;
                case ContractKind.Quaternion:
                    var q = (Quaternion)value;
                    WriteFloats(("x", q.X), ("y", q.Y), ("z", q.Z), ("w", q.W));
                    break;
                case ContractKind.Node:
                    ((JsonNode)value).WriteTo(writer);
                    break;
                case ContractKind.Array:
                case ContractKind.Collection:
                    // Open and Remove must enclose the writing of the children. Because the object
                    // is removed afterwards, it may appear again elsewhere in the graph and is
                    // then written out a second time; only an object nested within itself is
                    // refused.
                    Open(value);
                    WriteCollection((IEnumerable)value, ElementTypeFor(declared, contract), enumAsNumber);
                    _open.Remove(value);
                    break;
                case ContractKind.Dictionary:
                    Open(value);
                    WriteDictionary((IDictionary)value, ElementTypeFor(declared, contract), enumAsNumber);
                    _open.Remove(value);
                    break;
                case ContractKind.Object:
                case ContractKind.Any:
                    Open(value);
                    // A boxed nullable struct has the plain struct as its runtime type, so the
                    // declared type is unwrapped before comparing; otherwise each such member
                    // would be given an alias. With hints off, the runtime class's members are
                    // written without naming the class.
                    if (typeHints && runtime != (Nullable.GetUnderlyingType(declared) ?? declared))
                    {
                        WriteTyped(value, contract);
                    }
                    else
                    {
                        WriteObject(value, contract);
                    }
                    _open.Remove(value);
                    break;
                default:
                    contract.ThrowIfUnsupported();
                    break;
            }
        }

        private void Open(object value)
        {
            // A struct held as object sits in a box, whose identity says nothing about a cycle, so
            // it is not tracked. The later Remove then finds nothing and does no harm.
            if (value.GetType().IsValueType) return;
            if (!_open.Add(value))
            {
                throw new JsonMappingException($"Cannot write a {TypeContract.Describe(value.GetType())} that contains itself (a reference cycle).");
            }
        }

        /// <summary>The element class that decides whether an element needs a typed value: the declared collection's when it has one.</summary>
        private static Type ElementTypeFor(Type declared, TypeContract runtime)
        {
            var declaredContract = TypeContract.For(Nullable.GetUnderlyingType(declared) ?? declared);
            // For a member declared Base[] that holds a Derived[], the declared element Base is
            // used, so each Derived element gets its alias; the reader builds a Base[] and needs
            // it. If the member is declared object, the kinds differ and the runtime element type
            // is used.
            return declaredContract.Kind == runtime.Kind && declaredContract.ElementType is { } element ? element : runtime.ElementType!;
        }

        private void WriteTyped(object value, TypeContract contract)
        {
            if (!mapper.Registry.TryGetAlias(contract.Type, out var alias))
            {
                throw new JsonMappingException(
                    $"Class {TypeContract.Describe(contract.Type)} has no class alias, so it cannot be written where another class is declared; register one with the class alias registry.");
            }

            writer.WriteStartObject();
            // The alias must come first and the value second, as the reader recognises a typed
            // value by its first member and refuses any other order.
            writer.WriteString(TypeKey, alias);
            writer.WritePropertyName(ValueKey);
            WriteObject(value, contract);
            writer.WriteEndObject();
        }

        private void WriteObject(object value, TypeContract contract)
        {
            writer.WriteStartObject();
            foreach (var member in contract.Members)
            {
                writer.WritePropertyName(member.Name);
                try
                {
                    // The member's own EnumAsNumber is passed on, and Write hands it through
                    // collections and dictionaries to their elements. It stops at a nested object,
                    // whose members bring their own setting.
                    Write(member.Get(value), member.Type, member.EnumAsNumber);
                }
                catch (JsonMappingException e)
                {
                    throw e.Within("." + member.Name);
                }
            }
            writer.WriteEndObject();
        }

        private void WriteCollection(IEnumerable items, Type elementType, bool enumAsNumber)
        {
            writer.WriteStartArray();
            var index = 0;
            foreach (var item in items)
            {
                try
                {
                    Write(item, elementType, enumAsNumber);
                }
                catch (JsonMappingException e)
                {
                    throw e.Within($"[{index}]");
                }
                index++;
            }
            writer.WriteEndArray();
        }

        private void WriteDictionary(IDictionary dictionary, Type valueType, bool enumAsNumber)
        {
            writer.WriteStartObject();
            var entries = dictionary.GetEnumerator();
            while (entries.MoveNext())
            {
                // Numeric keys are formatted with the invariant culture so that the text does not
                // vary with the machine's settings. Enumerations are formattable too but are kept
                // out of that branch: they are written by name, or as digits when they have none,
                // and ReadKey accepts both.
                var key = entries.Key is IFormattable formattable && entries.Key is not Enum
                    ? formattable.ToString(null, CultureInfo.InvariantCulture)
                    : entries.Key.ToString()!;
                writer.WritePropertyName(key);
                try
                {
                    Write(entries.Value, valueType, enumAsNumber);
                }
                catch (JsonMappingException e)
                {
                    throw e.Within("." + key);
                }
            }
            writer.WriteEndObject();
        }

        private void WriteEnum(object value, bool asNumber)
        {
            var name = asNumber ? null : value.ToString();
            // ToString falls back to digits when no name fits, and a C# name cannot start with a
            // digit or a minus sign, so the first character tells the two apart. An undefined 7
            // gives "7" and is written as the number 7; flags giving "A, B" stay text.
            if (name is null || name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-')
            {
                // Asked for numbers, or a value with no name (an undefined or combined number).
                var underlying = Enum.GetUnderlyingType(value.GetType());
                // A ulong value above long.MaxValue would overflow in ToInt64, so that base type
                // has its own path.
                if (underlying == typeof(ulong)) writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                else writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            }
            writer.WriteStringValue(name);
        }

        private void WriteNumber(object value, TypeCode code)
        {
            // The code must name the value's exact type, because unboxing does not convert: a
            // boxed short cast to int throws.
            switch (code)
            {
                case TypeCode.SByte: writer.WriteNumberValue((sbyte)value); break;
                case TypeCode.Byte: writer.WriteNumberValue((byte)value); break;
                case TypeCode.Int16: writer.WriteNumberValue((short)value); break;
                case TypeCode.UInt16: writer.WriteNumberValue((ushort)value); break;
                case TypeCode.Int32: writer.WriteNumberValue((int)value); break;
                case TypeCode.UInt32: writer.WriteNumberValue((uint)value); break;
                case TypeCode.Int64: writer.WriteNumberValue((long)value); break;
                case TypeCode.UInt64: writer.WriteNumberValue((ulong)value); break;
                case TypeCode.Single: WriteFloat((float)value); break;
                case TypeCode.Double: WriteDouble((double)value); break;
                case TypeCode.Decimal: writer.WriteNumberValue((decimal)value); break;
            }
        }

        // JSON has no NaN or infinities; they are written as the texts the reader accepts back.
        private void WriteFloat(float value)
        {
            // Written as a float and not widened to double first, which would turn 0.1 into
            // 0.10000000149011612. The invariant culture gives exactly "NaN", "Infinity" or
            // "-Infinity", the only texts ReadSingle accepts.
            if (float.IsFinite(value)) writer.WriteNumberValue(value);
            else writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        }

        private void WriteDouble(double value)
        {
            if (double.IsFinite(value)) writer.WriteNumberValue(value);
            else writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        }

        private void WriteFloats(params (string Name, float Value)[] components)
        {
            // Each component goes through WriteFloat, so a NaN inside a vector becomes text as
            // well, and ReadFloats reads it back with ReadSingle.
            writer.WriteStartObject();
            foreach (var (name, value) in components)
            {
                writer.WritePropertyName(name);
                WriteFloat(value);
            }
            writer.WriteEndObject();
        }
    }
}
