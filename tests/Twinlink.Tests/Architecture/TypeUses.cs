/*
 * Reads compiled assemblies and yields, lazily, a pair for each type some code names: who uses it
 * and what is used. Of(Assembly) walks the types; for each, Named gathers the raw types of its
 * signatures and bodies, passing IL bytes to InIl, which decodes them and turns each member token
 * into types through Of(MemberInfo). Flatten then splits arrays and generics into plain
 * definitions, and Outermost folds nested types into the type that holds them. The opcode table is
 * the only shared state, and it is filled once.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Twinlink.Tests.Architecture;

/// <summary>Every type the code of an assembly names, read from the compiled assembly: signatures,
/// locals and the operands of its IL, so a fully qualified name counts as much as a using.</summary>
internal static class TypeUses
{
    /// <summary>
    /// DeclaredOnly keeps inherited members out, so a type is not charged with what its base class
    /// names; the base type itself is yielded by Named.
    /// </summary>
    private const BindingFlags Declared =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so two-byte opcodes have negative keys: 0xFE01 is
    /// stored as -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>(user, used) pairs, both as their outermost declaring type, so the code of lambdas and
    /// iterators counts for the type that wrote it.</summary>
    public static IEnumerable<(Type user, Type used)> Of(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            var user = Outermost(type);
            // Distinct runs before Outermost, so a pair can come twice, and a type can be paired
            // with itself. Callers must allow for both, as FolderGraph does with its sets.
            foreach (var used in Named(type).SelectMany(Flatten).Distinct())
                yield return (user, Outermost(used));
        }
    }

    /// <summary>
    /// A generic parameter also has a DeclaringType, so without the second test T would turn into
    /// the type that declares it.
    /// </summary>
    public static Type Outermost(Type t)
    {
        while (t.DeclaringType != null && !t.IsGenericParameter) t = t.DeclaringType;
        return t;
    }

    /// <summary>
    /// GetInterfaces includes those inherited from the base, unlike the member lists. Events need
    /// no step of their own, because their accessors are methods that take the handler type.
    /// </summary>
    private static IEnumerable<Type> Named(Type t)
    {
        if (t.BaseType != null) yield return t.BaseType;
        foreach (var i in t.GetInterfaces()) yield return i;
        foreach (var f in t.GetFields(Declared)) yield return f.FieldType;
        foreach (var p in t.GetProperties(Declared)) yield return p.PropertyType;
        foreach (var a in t.GetCustomAttributesData()) yield return a.AttributeType;
        // GetMethods leaves constructors out. With the Static flag GetConstructors also returns
        // the type initialiser, whose IL holds the static field initialisers.
        var methods = t.GetMethods(Declared).Cast<MethodBase>().Concat(t.GetConstructors(Declared));
        foreach (var m in methods)
        {
            if (m is MethodInfo info) yield return info.ReturnType;
            foreach (var p in m.GetParameters()) yield return p.ParameterType;
            // Null where there is no IL, as for abstract members.
            var body = m.GetMethodBody();
            if (body == null) continue;
            foreach (var local in body.LocalVariables) yield return local.LocalType;
            foreach (var used in InIl(m, body.GetILAsByteArray() ?? [])) yield return used;
        }
    }

    /// <summary>The types behind the field, method, type and token operands of a method body.</summary>
    private static IEnumerable<Type> InIl(MethodBase method, byte[] il)
    {
        // Tokens inside generic code can refer to the type's or the method's own parameters, and
        // ResolveMember needs these arguments to resolve them.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method is MethodInfo { IsGenericMethod: true } g ? g.GetGenericArguments() : null;
        var i = 0;
        // Here i must stand on the first byte of an opcode. A wrong operand length below would
        // make operand bytes read as opcodes from then on.
        while (i < il.Length)
        {
            OpCode op;
            if (il[i] == 0xFE)
            {
                // The prefix 0xFE marks a two-byte opcode. The cast must wrap, since 0xFE01 does
                // not fit a positive short.
                op = OpCodesByValue[unchecked((short)(0xFE00 | il[i + 1]))];
                i += 2;
            }
            else
            {
                op = OpCodesByValue[il[i]];
                i += 1;
            }
            switch (op.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a 4-byte count and then that many 4-byte targets: with 3
                    // targets, 4 + 12 = 16 bytes are skipped.
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                    var member = method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs)!;
                    i += 4;
                    foreach (var t in Of(member)) yield return t;
                    break;
                default: // 4-byte operands: branch targets, integers, floats, strings, signatures
                    i += 4;
                    break;
            }
        }
    }

    /// <summary>
    /// A call names more than its owner: the return, parameter and generic argument types count
    /// too. A type token is its own answer, so that case ends early, while the others go on to the
    /// declaring type.
    /// </summary>
    private static IEnumerable<Type> Of(MemberInfo member)
    {
        switch (member)
        {
            case Type t:
                yield return t;
                yield break;
            case FieldInfo f:
                yield return f.FieldType;
                break;
            case MethodInfo m:
                yield return m.ReturnType;
                foreach (var a in m.IsGenericMethod ? m.GetGenericArguments() : []) yield return a;
                foreach (var p in m.GetParameters()) yield return p.ParameterType;
                break;
            case ConstructorInfo c:
                foreach (var p in c.GetParameters()) yield return p.ParameterType;
                break;
        }
        if (member.DeclaringType != null) yield return member.DeclaringType;
    }

    /// <summary>A type with its element and generic argument types; open generic parameters name nothing.</summary>
    private static IEnumerable<Type> Flatten(Type t)
    {
        // Dictionary<string, Foo[]> comes out as Dictionary<,>, string and Foo.
        if (t.IsGenericParameter) yield break;
        if (t.HasElementType)
        {
            foreach (var e in Flatten(t.GetElementType()!)) yield return e;
            yield break;
        }
        // The open definition makes differently closed uses equal and keeps type arguments out of
        // FullName, which LayerTests matches by prefix.
        yield return t.IsGenericType ? t.GetGenericTypeDefinition() : t;
        if (!t.IsGenericType) yield break;
        foreach (var a in t.GetGenericArguments())
            foreach (var e in Flatten(a)) yield return e;
    }
}
