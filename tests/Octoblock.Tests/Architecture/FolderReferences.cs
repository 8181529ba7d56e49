/*
 * Lists which source file of the game names types from which other, by walking the metadata and IL
 * of the built DLL and looking up files in its PDB. Read opens both and hands them to a Reader,
 * whose Run first fills the tables of files per type and per method and then visits base types,
 * interfaces, fields and methods. Signatures reduces a signature to the assembly's own types, and
 * ReadToken does the same for an instruction's operand. What they find passes through AddOne,
 * which turns files into folders and drops what lies outside the game's source.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Octoblock.Tests.Architecture;

/// <summary>What an assembly's code names: the references, and the source file each top-level type is named after.</summary>
public sealed record AssemblyReferences(List<TypeReference> References, Dictionary<string, string> TypeFiles);

/// <summary>One place in the game's code that names a game type: which member, in which file, names which type in which file.</summary>
public sealed record TypeReference(string FromFolder, string FromFile, string FromMember, string ToFolder, string ToFile, string ToType);

/// <summary>
/// Reads the type references between the files of a built assembly from its IL and its portable PDB.
/// The folder of a piece of code is the folder of the source file
/// its sequence points name: that holds for partial types whose parts sit in different folders too.
/// </summary>
public static class FolderReferences
{
    /// <summary>
    /// Ends in a slash, so what follows it in a path starts with a folder or a file name.
    /// </summary>
    const string GameRoot = "src/Octoblock.Game/";

    /// <summary>Every reference from the game's code to a game type, once per (member, file, type); folderOverrides puts the named types in another folder.</summary>
    public static AssemblyReferences Read(string dllPath, IReadOnlyDictionary<string, string> folderOverrides)
    {
        var pdbPath = Path.ChangeExtension(dllPath, ".pdb");
        if (!File.Exists(pdbPath))
            throw new InvalidOperationException($"{pdbPath} is missing: the architecture test reads source folders from the portable PDB built beside the DLL (DebugType portable).");
        using var pe = new PEReader(File.OpenRead(dllPath));
        using var pdbProvider = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(pdbPath));
        // The rows for methods in a portable PDB match those in the DLL, so a handle taken from md
        // can be used on pdb as it is.
        var md = pe.GetMetadataReader();
        var pdb = pdbProvider.GetMetadataReader();
        // Run has to finish before the streams are disposed; its result holds only strings and
        // needs neither reader.
        return new Reader(pe, md, pdb, folderOverrides).Run();
    }

    /// <summary>The folder under src/Octoblock.Game a source path sits in, "(root)" for a file at the top, null for a file elsewhere or generated under obj/.</summary>
    public static string? FolderOf(string path)
    {
        // The PDB keeps paths as the building machine wrote them, so Windows separators are turned
        // round before the search.
        path = path.Replace('\\', '/');
        // The last match counts, should a checkout lie below another folder of the same name.
        var at = path.LastIndexOf(GameRoot, StringComparison.Ordinal);
        if (at < 0)
            return null;
        var rest = path[(at + GameRoot.Length)..];
        var slash = rest.IndexOf('/', StringComparison.Ordinal);
        // Only the first folder counts: "Board/Parts/Cell.cs" gives "Board", while "Program.cs"
        // has no slash and gives "(root)".
        var folder = slash < 0 ? "(root)" : rest[..slash];
        return folder is "obj" or "bin" ? null : folder;
    }

    sealed class Reader(PEReader pe, MetadataReader md, MetadataReader pdb, IReadOnlyDictionary<string, string> overrides)
    {
        /// <summary>
        /// Records compare by value, so a member that names the same type ten times leaves one
        /// entry.
        /// </summary>
        readonly HashSet<TypeReference> _found = [];
        /// <summary>
        /// Holds an entry for each type definition, nested ones too; null means no game source was
        /// found for it.
        /// </summary>
        readonly Dictionary<TypeDefinitionHandle, string?> _primaryFile = [];
        readonly Dictionary<MethodDefinitionHandle, string?> _methodFile = [];
        readonly Signatures _signatures = new();

        public AssemblyReferences Run()
        {
            // Both tables must be full before the walk below, because a reference can point to a
            // type or method that comes later in the metadata.
            foreach (var type in md.TypeDefinitions)
                _primaryFile[type] = PrimaryFile(type);
            foreach (var method in md.MethodDefinitions)
                _methodFile[method] = FirstFile(method);

            foreach (var handle in md.TypeDefinitions)
            {
                var type = md.GetTypeDefinition(handle);
                // Nested types are reported under the name of the top-level type around them.
                var outer = Outermost(handle);
                // A closure's fields hold what a lambda captured, so they belong to the lambda's file.
                var own = IsCompilers(handle) ? type.GetMethods().Select(m => _methodFile[m]).FirstOrDefault(f => f is not null) : null;
                // A type with no game file is left out together with its methods, as there is no
                // folder to charge its references to.
                if ((own ?? _primaryFile[outer]) is not { } file)
                    continue;
                var name = Name(outer);
                if (!type.BaseType.IsNil)
                    Add(file, name, TypesOf(type.BaseType));
                foreach (var i in type.GetInterfaceImplementations())
                    Add(file, name, TypesOf(md.GetInterfaceImplementation(i).Interface));
                foreach (var f in type.GetFields())
                {
                    var field = md.GetFieldDefinition(f);
                    // An auto-property's field "<Score>k__BackingField" is reported as Score, the
                    // name between the brackets.
                    Add(file, name + "." + MemberName(md.GetString(field.Name)), field.DecodeSignature(_signatures, null));
                }
                foreach (var m in type.GetMethods())
                    ReadMethod(m, file, name);
            }
            // Grouped by name first because Name cuts the generic arity: Pool and Pool`1 would
            // otherwise be one key added twice, and ToDictionary would throw. The first of a group
            // gives the file.
            var files = md.TypeDefinitions.Where(t => md.GetTypeDefinition(t).GetDeclaringType().IsNil && _primaryFile[t] is not null)
                .GroupBy(Name).ToDictionary(g => g.Key, g => _primaryFile[g.First()]!);
            return new([.. _found], files);
        }

        void ReadMethod(MethodDefinitionHandle handle, string typeFile, string typeName)
        {
            var method = md.GetMethodDefinition(handle);
            var site = typeName + "." + MemberName(md.GetString(method.Name));
            // A method without sequence points, such as an abstract one, is charged to the file of
            // its type.
            var file = _methodFile[handle] ?? typeFile;
            var sig = method.DecodeSignature(_signatures, null);
            Add(file, site, sig.ReturnType);
            foreach (var p in sig.ParameterTypes)
                Add(file, site, p);
            // An address of 0 means no body, as in abstract and interface methods; their
            // signatures have been counted by now.
            if (method.RelativeVirtualAddress == 0)
                return;
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            // Local variables count too, so a type held only in a local still makes a reference.
            if (!body.LocalSignature.IsNil)
                foreach (var local in md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(_signatures, null))
                    Add(file, site, local);
            foreach (var region in body.ExceptionRegions)
                if (!region.CatchType.IsNil)
                    Add(file, site, TypesOf(region.CatchType));

            // The file of each instruction is the file of the sequence point before it, so a constructor that
            // runs field initialisers of two partial files is split between them.
            var points = pdb.GetMethodDebugInformation(handle).GetSequencePoints()
                .Where(p => !p.IsHidden).Select(p => (p.Offset, File: pdb.GetString(pdb.GetDocument(p.Document).Name))).ToList();
            var il = body.GetILReader();
            var next = 0;
            var current = file;
            while (il.RemainingBytes > 0)
            {
                // Taken before the opcode is read, since reading moves the position on.
                var offset = il.Offset;
                // Sequence points come in order of offset, so one index moving forward is enough.
                // With points at 0 and 12, an instruction at 8 belongs to the first and one at 12
                // to the second.
                while (next < points.Count && points[next].Offset <= offset)
                {
                    var at = points[next++].File;
                    // Code placed in a file outside the game's folders, such as generated code
                    // under obj, counts for the method's own file.
                    current = FolderOf(at) is null ? file : at;
                }
                var op = ReadOpCode(ref il);
                switch (op.OperandType)
                {
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                    case OperandType.InlineSig:
                        // These operands are four-byte metadata tokens, the only ones that can
                        // name a type or member.
                        ReadToken(current, site, MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    case OperandType.InlineSwitch:
                        il.Offset += 4 * il.ReadInt32();
                        break;
                    default:
                        // The remaining operands name no type and are stepped over by their size,
                        // so that the next read starts on an opcode.
                        il.Offset += OperandSize(op.OperandType);
                        break;
                }
            }
        }

        void ReadToken(string file, string site, EntityHandle token)
        {
            switch (token.Kind)
            {
                case HandleKind.MethodDefinition:
                {
                    // A call into a method lands in that method's own file, which may be another folder's part of a partial type.
                    var m = (MethodDefinitionHandle)token;
                    var declaring = Outermost(md.GetMethodDefinition(m).GetDeclaringType());
                    // Closures and methods without a file go through Add instead, which takes the
                    // primary file of the outermost type.
                    if (_methodFile[m] is { } target && !IsCompilers(md.GetMethodDefinition(m).GetDeclaringType()))
                        AddOne(file, site, target, declaring);
                    else
                        Add(file, site, [declaring]);
                    break;
                }
                case HandleKind.MethodSpecification:
                {
                    var generic = md.GetMethodSpecification((MethodSpecificationHandle)token);
                    // The method itself is read first and its type arguments after, so a call to
                    // Make<Tile>() refers to both the method's type and Tile.
                    ReadToken(file, site, generic.Method);
                    foreach (var t in generic.DecodeSignature(_signatures, null))
                        Add(file, site, t);
                    break;
                }
                case HandleKind.MemberReference:
                    // A member of a constructed generic type has a type specification as its
                    // parent, so a call on List<Tile> still yields Tile. A parent in another
                    // assembly yields nothing.
                    Add(file, site, TypesOf(md.GetMemberReference((MemberReferenceHandle)token).Parent));
                    break;
                case HandleKind.FieldDefinition:
                    // A field has no sequence points of its own, so it counts for the primary file
                    // of its type even where another part of a partial type declares it.
                    Add(file, site, [md.GetFieldDefinition((FieldDefinitionHandle)token).GetDeclaringType()]);
                    break;
                case HandleKind.TypeDefinition:
                case HandleKind.TypeReference:
                case HandleKind.TypeSpecification:
                    Add(file, site, TypesOf(token));
                    break;
                case HandleKind.StandaloneSignature:
                {
                    // The operand of an indirect call through a function pointer: there is no
                    // method to name, only the types in its signature.
                    var sig = md.GetStandaloneSignature((StandaloneSignatureHandle)token).DecodeMethodSignature(_signatures, null);
                    Add(file, site, sig.ReturnType);
                    foreach (var p in sig.ParameterTypes)
                        Add(file, site, p);
                    break;
                }
            }
        }

        /// <summary>
        /// Type references point into other assemblies and fall to the empty default, as does any
        /// other kind of handle.
        /// </summary>
        ImmutableArray<TypeDefinitionHandle> TypesOf(EntityHandle handle) => handle.Kind switch
        {
            HandleKind.TypeDefinition => [(TypeDefinitionHandle)handle],
            HandleKind.TypeSpecification => md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(_signatures, null),
            HandleKind.MethodDefinition => [md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()],
            _ => [],
        };

        void Add(string file, string site, ImmutableArray<TypeDefinitionHandle> types)
        {
            foreach (var t in types)
            {
                var outer = Outermost(t);
                // Types without a game file, such as those that exist only in generated code, are
                // dropped here.
                if (_primaryFile[outer] is { } target)
                    AddOne(file, site, target, outer);
            }
        }

        void AddOne(string file, string site, string targetFile, TypeDefinitionHandle targetType)
        {
            // The part before the first dot is the type's name: "Grid.Place" gives "Grid", and so
            // does the constructor's "Grid..ctor". A site for a base type has no dot and is used
            // whole.
            var from = Folder(file, site.Split('.')[0]);
            var to = Folder(targetFile, Name(targetType));
            // References within one folder or even one file are kept as well, so a caller that
            // wants only crossings has to filter them.
            if (from is not null && to is not null)
                _found.Add(new TypeReference(from, Path.GetFileName(file), site, to, Path.GetFileName(targetFile), Name(targetType)));
        }

        /// <summary>
        /// An override is looked up by type name and wins over the path, so it moves all parts of a
        /// partial type at once.
        /// </summary>
        string? Folder(string file, string? typeName) =>
            typeName is not null && overrides.TryGetValue(typeName, out var folder) ? folder : FolderOf(file);

        TypeDefinitionHandle Outermost(TypeDefinitionHandle t)
        {
            // A top-level type has a nil declaring type, which ends the climb; a type three levels
            // deep takes two rounds.
            while (md.GetTypeDefinition(t).GetDeclaringType() is { IsNil: false } outer)
                t = outer;
            return t;
        }

        /// <summary>
        /// No name written in C# can start with this sign, while closures and iterators are named
        /// like "&lt;&gt;c__DisplayClass3_0".
        /// </summary>
        bool IsCompilers(TypeDefinitionHandle t) => md.GetString(md.GetTypeDefinition(t).Name).StartsWith('<');

        string Name(TypeDefinitionHandle t)
        {
            var name = md.GetString(md.GetTypeDefinition(t).Name);
            // Generic types carry their arity in metadata: "Pool`1" becomes "Pool", which can then
            // match Pool.cs.
            var tick = name.IndexOf('`', StringComparison.Ordinal);
            return tick < 0 ? name : name[..tick];
        }

        // Generated code (serializer contexts) counts as the code of the type it belongs to.
        string? FirstFile(MethodDefinitionHandle m)
        {
            var info = pdb.GetMethodDebugInformation(m);
            // The document is set here when the whole method lies in one file. For a method spread
            // over several it is nil, and the first sequence point decides.
            if (!info.Document.IsNil)
                return GameFile(info.Document);
            foreach (var p in info.GetSequencePoints())
                return GameFile(p.Document);
            return null;
        }

        string? GameFile(DocumentHandle d)
        {
            var path = pdb.GetString(pdb.GetDocument(d).Name);
            // Null for a path outside the game's source, which lets callers fall back on another
            // file.
            return FolderOf(path) is null ? null : path;
        }

        // A lambda or an iterator is compiled to "<Update>b__12_0": it is code of Update.
        static string MemberName(string name) =>
            name.StartsWith('<') && name.IndexOf('>', StringComparison.Ordinal) is > 1 and var end ? name[1..end] : name;

        // The file a type is named after if it has one, else the file most of its methods are in; a type
        // with no methods (an enum, an interface) is found through the PDB's list of type documents.
        string? PrimaryFile(TypeDefinitionHandle handle)
        {
            var type = md.GetTypeDefinition(handle);
            var files = new List<string>();
            foreach (var cdi in pdb.GetCustomDebugInformation(handle))
            {
                var info = pdb.GetCustomDebugInformation(cdi);
                if (pdb.GetGuid(info.Kind) != TypeDefinitionDocuments)
                    continue;
                var blob = pdb.GetBlobReader(info.Value);
                // The value is a plain run of compressed row numbers without a count in front, so
                // it is read to its end.
                while (blob.RemainingBytes > 0)
                    if (GameFile(MetadataTokens.DocumentHandle(blob.ReadCompressedInteger())) is { } f)
                        files.Add(f);
            }
            // One entry per method, repeats included: the grouping below counts them to find the
            // file with the most.
            files.AddRange(AllMethods(handle).Select(FirstFile).OfType<string>());
            if (files.Count == 0)
                return null;
            var name = Name(handle);
            // With three methods in A.cs and two in B.cs the answer is A.cs, unless one of them is
            // named after the type. A tie goes to the first path in ordinal order, so the result
            // is the same on each run.
            return files.FirstOrDefault(f => Path.GetFileName(f) == name + ".cs")
                ?? files.GroupBy(f => f).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal).First().Key;
        }

        /// <summary>
        /// Goes down through nested types at any depth, so a type whose code sits mostly in lambdas
        /// or inner classes is still found.
        /// </summary>
        IEnumerable<MethodDefinitionHandle> AllMethods(TypeDefinitionHandle handle)
        {
            var type = md.GetTypeDefinition(handle);
            foreach (var m in type.GetMethods())
                yield return m;
            foreach (var nested in type.GetNestedTypes())
                foreach (var m in AllMethods(nested))
                    yield return m;
        }
    }

    /// <summary>
    /// PrimaryFile reads only the debug records whose kind equals this value.
    /// </summary>
    static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    /// <summary>
    /// Built by reflection from the fields of OpCodes and keyed by the signed 16-bit value, so
    /// ReadOpCode has to produce the same form.
    /// </summary>
    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields()
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>
    /// The reader is a struct: without ref a copy would advance and the caller would read the same
    /// byte again.
    /// </summary>
    static OpCode ReadOpCode(ref BlobReader il)
    {
        var b = il.ReadByte();
        // 0xFE announces a two-byte opcode: the bytes FE 01 give 0xFE01, which the cast wraps to
        // the negative short used as key. A value not in the table throws.
        var value = b == 0xFE ? (short)(0xFE00 | il.ReadByte()) : (short)b;
        return OpCodesByValue[value];
    }

    /// <summary>
    /// Sizes in bytes. The default of 4 covers the long branch targets, 32-bit integers, string
    /// tokens and the short float.
    /// </summary>
    static int OperandSize(OperandType t) => t switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    // Names only the game's own type definitions: a signature is reduced to the game types it mentions.
    sealed class Signatures : ISignatureTypeProvider<ImmutableArray<TypeDefinitionHandle>, object?>
    {
        static readonly ImmutableArray<TypeDefinitionHandle> None = [];
        public ImmutableArray<TypeDefinitionHandle> GetArrayType(ImmutableArray<TypeDefinitionHandle> elementType, ArrayShape shape) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetByReferenceType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature) =>
            [.. signature.ReturnType, .. signature.ParameterTypes.SelectMany(p => p)];
        /// <summary>
        /// Outer type and arguments are joined, so Dictionary&lt;Board, List&lt;Tile&gt;&gt; comes
        /// out as Board and Tile, the library types adding nothing.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericInstantiation(ImmutableArray<TypeDefinitionHandle> genericType, ImmutableArray<ImmutableArray<TypeDefinitionHandle>> typeArguments) =>
            [.. genericType, .. typeArguments.SelectMany(a => a)];
        public ImmutableArray<TypeDefinitionHandle> GetGenericMethodParameter(object? genericContext, int index) => None;
        public ImmutableArray<TypeDefinitionHandle> GetGenericTypeParameter(object? genericContext, int index) => None;
        /// <summary>
        /// The modifier is dropped, so only the type it is attached to counts.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetModifiedType(ImmutableArray<TypeDefinitionHandle> modifier, ImmutableArray<TypeDefinitionHandle> unmodifiedType, bool isRequired) => unmodifiedType;
        public ImmutableArray<TypeDefinitionHandle> GetPinnedType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPointerType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
        public ImmutableArray<TypeDefinitionHandle> GetSZArrayType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        /// <summary>
        /// The one place where a handle enters a result; the other methods pass on, join or leave
        /// out what they are given.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => None;
        /// <summary>
        /// A specification is itself a signature, so it is decoded with this same provider down to
        /// the types inside it.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
    }
}
