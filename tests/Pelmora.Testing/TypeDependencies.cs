/*
 * Maps each outermost type of one compiled assembly to the other types defined there that it
 * mentions. Read walks the type definitions, points the Collector's Target at the owner's set,
 * then hands over base type, interfaces, attributes, signatures and method bodies. Names enter a
 * set only in AddType; AddMember and AddBody reduce members and IL tokens to types, and signature
 * decoding gets there through the provider callbacks. Target is shared state, so it must be set
 * before anything of a type is added.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Pelmora.Testing;

/// <summary>
/// Reads which of an assembly's own types each of its types uses, from the compiled metadata and method bodies
/// (signatures, base types, attributes, and every type, method and field token in the IL), so a layering check sees
/// fully qualified names and implicit uses that a look at the using lines would miss. Nested and compiler-made
/// types count as their outermost type.
/// </summary>
public static class TypeDependencies
{
    /// <summary>Each outermost type's full name, with the full names of the other own types it uses.</summary>
    public static IReadOnlyDictionary<string, HashSet<string>> Read(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var result = new Dictionary<string, HashSet<string>>();
        var provider = new Collector(md);
        foreach (var handle in md.TypeDefinitions)
        {
            // Nested types have rows of their own here, so one owner can come up several times:
            // N.Outer and its nested Inner both yield "N.Outer" and fill the same set.
            var owner = Outermost(md, handle);
            if (owner is null) continue;
            if (!result.TryGetValue(owner, out var uses)) result[owner] = uses = [];
            provider.Target = uses;
            var type = md.GetTypeDefinition(handle);
            provider.AddType(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations()) provider.AddType(md.GetInterfaceImplementation(i).Interface);
            provider.AddAttributes(type.GetCustomAttributes());
            foreach (var f in type.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                field.DecodeSignature(provider, null);
                provider.AddAttributes(field.GetCustomAttributes());
            }
            // Only attributes are read here, since a property's type also stands in its accessors'
            // signatures, which the method loop decodes.
            foreach (var p in type.GetProperties()) provider.AddAttributes(md.GetPropertyDefinition(p).GetCustomAttributes());
            foreach (var e in type.GetEvents()) provider.AddType(md.GetEventDefinition(e).Type);
            foreach (var m in type.GetMethods())
            {
                var method = md.GetMethodDefinition(m);
                method.DecodeSignature(provider, null);
                provider.AddAttributes(method.GetCustomAttributes());
                // An address of 0 means there is no IL to read, as for abstract and interface
                // methods.
                if (method.RelativeVirtualAddress != 0) provider.AddBody(pe.GetMethodBody(method.RelativeVirtualAddress));
            }
            // Nested types and a type's own members keep naming the owner, so it is taken out
            // again after each definition, not once per owner.
            uses.Remove(owner);
        }
        return result;
    }

    /// <summary>
    /// Climbs the declaring types before reading the namespace, because a nested type's own row has
    /// none. Returns null for the compiler's module-wide holders, which callers skip; a type in the
    /// global namespace gives its bare name.
    /// </summary>
    private static string? Outermost(MetadataReader md, TypeDefinitionHandle handle)
    {
        var type = md.GetTypeDefinition(handle);
        while (type.IsNested) type = md.GetTypeDefinition(type.GetDeclaringType());
        var name = md.GetString(type.Name);
        if (name == "<Module>" || name.StartsWith("<PrivateImplementationDetails>", StringComparison.Ordinal)) return null;
        var ns = md.GetString(type.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>
    /// Operand kind by opcode value, which tells AddBody how many bytes follow. Two-byte opcodes
    /// have negative keys: ceq is 0xFE01, which as a short is -511.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// Used as a signature decoder for its side effects: the int results are dummies, and the
    /// context is null because generic parameters are not resolved to anything.
    /// </summary>
    private sealed class Collector(MetadataReader md) : ISignatureTypeProvider<int, object?>
    {
        public HashSet<string> Target = [];

        /// <summary>
        /// Handles of other kinds, notably references to types in other assemblies, fall through
        /// the switch and add nothing. Nil comes from definitions without a base type, such as
        /// interfaces.
        /// </summary>
        public void AddType(EntityHandle handle)
        {
            if (handle.IsNil) return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    if (Outermost(md, (TypeDefinitionHandle)handle) is { } name) Target.Add(name);
                    break;
                case HandleKind.TypeSpecification:
                    // A constructed type such as Own[] or List<Own> has no name row; decoding its
                    // signature calls back into AddType for the definitions inside it.
                    md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
            }
        }

        /// <summary>
        /// Counts a member as a use of its declaring type. For a method or field definition that is
        /// all: calling Foo.Bar(), which returns Baz, adds Foo here but not Baz.
        /// </summary>
        public void AddMember(EntityHandle handle)
        {
            switch (handle.Kind)
            {
                case HandleKind.MethodDefinition:
                    AddType(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.FieldDefinition:
                    AddType(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    // The parent may be an instance of an own generic type, or a type elsewhere
                    // that adds nothing; the signature can name own types in either case.
                    AddType(member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(this, null);
                    else member.DecodeFieldSignature(this, null);
                    break;
                case HandleKind.MethodSpecification:
                    var instantiation = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // The generic method itself is a definition or a member reference, so this
                    // recursion goes one level deep; the next call adds the type arguments, as Own
                    // in Create<Own>().
                    AddMember(instantiation.Method);
                    instantiation.DecodeSignature(this, null);
                    break;
                default:
                    AddType(handle);
                    break;
            }
        }

        public void AddAttributes(CustomAttributeHandleCollection attributes)
        {
            // The constructor leads to the attribute's class; the argument values are not read.
            foreach (var a in attributes) AddMember(md.GetCustomAttribute(a).Constructor);
        }

        /// <summary>
        /// Steps through the IL one instruction at a time. Each case must consume its operand's
        /// exact size, or the next operand byte would be taken for an opcode.
        /// </summary>
        public void AddBody(MethodBodyBlock body)
        {
            if (!body.LocalSignature.IsNil)
                md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            var il = body.GetILReader();
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE introduces a two-byte opcode; the cast gives the same signed value as the
                // keys of Operands, so bytes FE 01 become -511.
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                switch (Operands[code])
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: il.ReadByte(); break;
                    case OperandType.InlineVar: il.ReadInt16(); break;
                    case OperandType.InlineI8 or OperandType.InlineR: il.ReadInt64(); break;
                    // A switch holds a count and then that many 4-byte targets: with n = 3, 12
                    // bytes are skipped after the count.
                    case OperandType.InlineSwitch: var n = il.ReadInt32(); il.Offset += 4 * n; break;
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                        AddMember(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    // The signature of an indirect call (calli) stands alone, with no member to
                    // look up.
                    case OperandType.InlineSig:
                        var sig = md.GetStandaloneSignature((StandaloneSignatureHandle)MetadataTokens.EntityHandle(il.ReadInt32()));
                        sig.DecodeMethodSignature(this, null);
                        break;
                    // The remaining operands take 4 bytes, among them long branches and ldstr. A
                    // string token is no entity handle, so it is skipped rather than passed to
                    // AddMember.
                    default: il.ReadInt32(); break;
                }
            }
        }

        /// <summary>
        /// Definitions and nested specifications are the callbacks that record something. The
        /// array, pointer and generic ones return 0 because the decoder has already visited their
        /// element types and arguments.
        /// </summary>
        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) { AddType(handle); return 0; }
        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;
        public int GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) { AddType(handle); return 0; }
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? genericContext, int index) => 0;
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
    }
}
