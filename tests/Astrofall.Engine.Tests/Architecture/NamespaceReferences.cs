using System.Reflection;
using System.Reflection.Emit;

namespace Astrofall.Engine.Tests.Architecture;

/// <summary>Which namespaces of an assembly use which others, read from the compiled code rather
/// than from using lines (global usings hide those): base types and interfaces, fields, properties,
/// method signatures and locals, and every type, field and method an instruction names. A nested or
/// compiler-made type (a closure, an iterator) counts as its outermost type's namespace.</summary>
public static class NamespaceReferences
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
                                          | BindingFlags.Static | BindingFlags.DeclaredOnly;
    private static readonly Dictionary<short, OpCode> s_opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(op => op.Value);

    /// <summary>Every reference from one of the assembly's namespaces to another of its own, with
    /// one example (which type uses which, and how) each.</summary>
    public static Dictionary<(string From, string To), string> Of(Assembly assembly)
    {
        var found = new Dictionary<(string, string), string>();
        foreach (var type in assembly.GetTypes())
        {
            void Use(Type? used, string how) => Add(found, assembly, type, used, how);
            Use(type.BaseType, "base type");
            foreach (var face in type.GetInterfaces()) Use(face, "interface");
            foreach (var field in type.GetFields(Declared)) Use(field.FieldType, "field " + field.Name);
            foreach (var property in type.GetProperties(Declared)) Use(property.PropertyType, "property " + property.Name);
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (method is MethodInfo info) Use(info.ReturnType, "returned by " + method.Name);
                foreach (var parameter in method.GetParameters()) Use(parameter.ParameterType, "parameter of " + method.Name);
                var body = method.GetMethodBody();
                if (body == null) continue;
                foreach (var local in body.LocalVariables) Use(local.LocalType, "local in " + method.Name);
                foreach (var member in Operands(type, method, body.GetILAsByteArray()!))
                {
                    string how = "used in " + method.Name;
                    switch (member)
                    {
                        case Type t: Use(t, how); break;
                        case FieldInfo f: Use(f.DeclaringType, how); Use(f.FieldType, how); break;
                        case MethodInfo m: Use(m.DeclaringType, how); Use(m.ReturnType, how); break;
                        case ConstructorInfo c: Use(c.DeclaringType, how); break;
                    }
                }
            }
        }
        return found;
    }

    /// <summary>The namespace a type counts as: its outermost type's.</summary>
    public static string NamespaceOf(Type type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type.Namespace ?? "";
    }

    private static void Add(Dictionary<(string, string), string> found, Assembly assembly, Type from, Type? used, string how)
    {
        if (used == null) return;
        if (used.HasElementType) { Add(found, assembly, from, used.GetElementType(), how); return; }
        if (used.IsGenericType && !used.IsGenericTypeDefinition)
        {
            foreach (var argument in used.GetGenericArguments()) Add(found, assembly, from, argument, how);
            used = used.GetGenericTypeDefinition();
        }
        if (used.IsGenericParameter || used.Assembly != assembly) return;
        string a = NamespaceOf(from), b = NamespaceOf(used);
        // The compiler's own helpers (array initialisers, collection literals) live in no namespace.
        if (a == b || b == "") return;
        found.TryAdd((a, b), $"{from.Name} -> {used.Name} ({how})");
    }

    // Walks the instructions and resolves each one that names a type, field or method.
    private static IEnumerable<MemberInfo> Operands(Type type, MethodBase method, byte[] il)
    {
        var typeArguments = type.IsGenericType ? type.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int at = 0; at < il.Length;)
        {
            short value = il[at++];
            if (value == 0xFE) value = (short)(0xFE00 | il[at++]);
            var op = s_opCodes[value];
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineType or OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok)
            {
                var member = type.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArguments, methodArguments);
                if (member != null) yield return member;
            }
            at += size;
        }
    }
}
