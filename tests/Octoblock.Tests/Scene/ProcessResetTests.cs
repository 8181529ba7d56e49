/*
 * Guards the reset that lets one process stand in for a fresh one, by looking at the static fields
 * of the engine and game assemblies through reflection. Read-only statics must be of an immutable
 * type or stand in the reviewed list. Writable ones must be stored to somewhere in the code that
 * the reset reaches, found by walking its IL, and must hold their fresh values again after a real
 * game and a reset. The last test checks the same promise by ear: a video cut short must not leave
 * the next scene muted. A new static normally fails here first, with advice on what to do.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Octoblock.Engine;
using Octoblock.Game.Audio;
using Octoblock.Game.Host;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Tests.Board;

namespace Octoblock.Tests.Scene;

/// <summary>
/// Every static field of the game and the engine that can change is put back by <see cref="GameProcess.Reset"/>,
/// or is listed in <see cref="Reviewed"/> with the reason it needs no reset.
/// </summary>
[Collection("Static")]
public sealed class ProcessResetTests
{
    // Read-only statics of a type that can change inside (arrays, lists, caches), and the few writable
    // ones a reset leaves alone, each with why that is sound. Key: "Type.field" (auto-properties by
    // their property name).
    static readonly Dictionary<string, string> Reviewed = Group(
        ("lookup table filled when the type loads and never written", [
            "ArtShowcase.LandingColumns", "ArtShowcase.Rows", "ArtShowcase.TrayShapes", "ArtShowcase.TrayTypes",
            "GoalWidgetKinds.All", "SceneController.ShakeTriggers",
            "SdkEventHelper.ScoreLimits", "SdkEventHelper.ScoreLimitTexts", "ShapeCatalogue.Footprints",
            "ShapeGeneratorState.BestFittingAddedLines", "ShapeSetAlgorithm.possibleBadShapes",
            "ShapeTemplates.All", "ShapeTemplates.NotLongSortedBySize", "ShapeTemplates.Revive",
            "TileTypes.GemColor", "TilePalette.All", "TilePalette.Plain",
            "TilePalette.Faces", "TilePalette.Outlines", "TilePalette.Shines", "TutorialSteps.TileLetters",
            "PngWriter.CrcTable", "GemCuts.Light", "TrueTypeCheck.RequiredTables",
            "AdventureScreensBuilder.MapPicture", "AdventureScreensBuilder.MapRowGems",
            "LevelReqUI.SmallNumbers", "GreedyBot.Footprints", "GreedyBot.MaxX", "GreedyBot.MaxY",
            "UISystem.FocusActions", "InputBindings.Defaults",
        ]),
        ("a mode's rule object: it holds no state, and the daily mode derives from the adventure's", [
            "GameModes.Adventure",
        ]),
        ("stateless helper object made once (serializer options, readers, writers, encodings, locks)", [
            "ShapeAlgorithmConfigLoader.Json", "PraiseWords.Json", "SoundContent.Json", "LevelLoader.Json", "TutorialSteps.Json",
            "JsonTables.FiniteSingleValue", "JsonTables.Int32Value", "JsonTables.StringValue",
            "PlayerPrefs.EntryValue", "PlayerPrefs.Writer", "EventLog.Utf8", "Log.Gate", "SaveWriter.Gate", "StorageHealth.Gate", "PlaneSdf.Instance",
            "ReplayFile.ReadJson", "ReplayFile.WriteJson", "ReplayRules.Gate",
            "PixelRect.Everything",
        ]),
        ("copies of the scene game's pattern tables for readers; no search reads them, and the reset's new generator builds its own", [
            "ShapeSetAlgorithm.lToR", "ShapeSetAlgorithm.bToT",
        ]),
        ("which component types override Start and Update: a fact about the code, the same in every process", ["Runtime.OverrideCache"]),
        ("cleared by the log's reset", ["Log.KeptEntries"]),
        ("a mode's rules fingerprint, worked out from the code alone: the same in every process", ["ReplayRules.Cache"]),
        ("the seed the reset's own reseeding (from the clock, as a fresh process does) just set", ["Rng.LastSeed"]),
        ("emptied by the save writer's reset, which writes what is pending first", ["SaveWriter.FrameRequests", "SaveWriter.Pending", "SaveWriter.Failed"]),
        ("the random streams: reseeded by the reset, the objects stay", ["Rng.Gameplay", "Rng.Cosmetic"]),
        ("the fallback video stand-in; it holds no state between videos", ["PublisherSdk.FallbackPresenter"]),
        ("the built-in classic rules: a mode object has no state, and a scene's registry starts from it afresh", ["GameModes.Classic"]),
        ("the art is drawn from code alone, the same in every process, and drawing it takes about a second", ["SceneArt._cached", "AdventureArt._cached", "UIArt._cached"]),
        ("sprite ids only grow, so they stay unique across resets while the art's sprites live on", ["Sprite._nextId"]),
        ("the level files' default letters for each tile, and the colour letters they and the tutorial share: built once and never written", ["LevelFiles.DefaultLegend", "ColourLetters.Plain"]),
        ("the generator's pattern tables, a cache checked against the template lists it was built for before use: a worker still finishing a daily trial after a reset may offer its tables again, and they are used only for their own lists", ["SearchTables._shared"]));

    /// <summary>
    /// Turns the groups into one lookup from field name to reason. A name listed twice makes Add
    /// throw, and as this runs while the class's statics are set up, every test in the class then
    /// fails.
    /// </summary>
    static Dictionary<string, string> Group(params (string Reason, string[] Fields)[] groups)
    {
        var d = new Dictionary<string, string>();
        foreach (var (reason, fields) in groups)
            foreach (var f in fields)
                d.Add(f, reason);
        return d;
    }

    /// <summary>
    /// These two assemblies bound both halves of the check: whose static fields are examined, and
    /// whose methods are followed from the reset.
    /// </summary>
    static readonly Assembly[] Assemblies = [typeof(Runtime).Assembly, typeof(GameProcess).Assembly];

    static string NameOf(FieldInfo f)
    {
        // An auto-property's field is named like <Count>k__BackingField; cutting between the angle
        // brackets leaves Count, so on a type Foo the key is Foo.Count. The namespace is not part
        // of the key, so types with the same simple name share their entries.
        var name = f.Name;
        if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal))
            name = name[1..name.IndexOf('>')];
        return f.DeclaringType!.Name + "." + name;
    }

    // Lambda caches, fixed-size buffers and source-generated serializer metadata are the compiler's own.
    static bool IsCompilers(Type t) =>
        t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<') || typeof(JsonSerializerContext).IsAssignableFrom(t)
        || (t.DeclaringType is { } outer && IsCompilers(outer));

    /// <summary>
    /// Accepted without a look at their fields. Vector2 and Vector3, for example, have writable
    /// components and would fail the field check below, yet a read-only static holding one cannot
    /// be changed in place.
    /// </summary>
    static readonly Type[] Immutable =
    [
        typeof(string), typeof(decimal), typeof(TimeSpan), typeof(DateTime), typeof(Guid),
        typeof(System.Numerics.Vector2), typeof(System.Numerics.Vector3), typeof(System.Text.Json.JsonEncodedText),
    ];

    static bool IsImmutable(Type t) => IsImmutable(t, []);

    /// <summary>
    /// The set holds the types already visited. Meeting one again answers true, which ends the
    /// recursion for a type that refers to itself; the first visit still decides, since one false
    /// there makes the whole result false. An interface or an unsealed class is refused, because
    /// the object behind it may be of a subtype with writable fields.
    /// </summary>
    static bool IsImmutable(Type t, HashSet<Type> checking)
    {
        if (t.IsPrimitive || t.IsEnum || Immutable.Contains(t) || typeof(Delegate).IsAssignableFrom(t) || !checking.Add(t))
            return true;
        // A nullable is judged by the type it wraps, not by its own fields.
        if (Nullable.GetUnderlyingType(t) is { } inner)
            return IsImmutable(inner, checking);
        // A struct, or a sealed class (a record of init-only values), all of whose fields are read-only and themselves immutable.
        return (t.IsValueType || t.IsClass && t.IsSealed)
            && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => f.IsInitOnly && IsImmutable(f.FieldType, checking));
    }

    /// <summary>
    /// Constants are left out since they cannot change, and open generic types because their
    /// statics exist only per closed type and could not be read with GetValue.
    /// </summary>
    static List<FieldInfo> StaticFields() =>
        [.. Assemblies.SelectMany(a => a.GetTypes())
            .Where(t => !IsCompilers(t) && !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral)];

    /// <summary>
    /// Both advice texts print this path, so it has to follow the file if that moves.
    /// </summary>
    const string ReviewedList = "Reviewed in tests/Octoblock.Tests/Scene/ProcessResetTests.cs";

    static string Advice(string name) =>
        $"{name} is a static that can change. Put it back in GameProcess.Reset (through a ResetForNewProcess of its "
        + $"own type, as the others do), or, if a fresh process and a reset process may share it, add \"{name}\" "
        + $"with the reason to {ReviewedList}.";

    static string ReadOnlyAdvice(string name) =>
        $"{name} is a read-only static of a type that can change inside. If it holds state, make it a writable field "
        + "that a ResetForNewProcess called from GameProcess.Reset sets afresh; if nothing writes it after the type "
        + $"loads, add \"{name}\" with the reason to {ReviewedList}.";

    [Fact]
    public void Every_static_that_can_change_is_reset_or_reviewed()
    {
        var fields = StaticFields();
        // Holds the names of all the statics, writable ones too, because the reviewed list covers
        // both kinds.
        var names = fields.Select(NameOf).ToHashSet();
        var unreviewed = fields
            .Where(f => f.IsInitOnly && !IsImmutable(f.FieldType) && !Reviewed.ContainsKey(NameOf(f)))
            .Select(f => ReadOnlyAdvice(NameOf(f)))
            .ToList();
        Assert.True(unreviewed.Count == 0, string.Join("\n", unreviewed));
        // A review whose field is gone is stale: it would let a new field of that name through unread.
        var stale = Reviewed.Keys.Where(k => !names.Contains(k)).ToList();
        Assert.True(stale.Count == 0, "No such static any more; drop it from ProcessResetTests.Reviewed: " + string.Join(", ", stale));
    }

    [Fact]
    public void Reset_writes_every_writable_static()
    {
        // Found by name alone, so GameProcess.Reset must stay public and without overloads, or
        // this lookup fails.
        var written = FieldsWrittenBy(typeof(GameProcess).GetMethod(nameof(GameProcess.Reset))!);
        // This shows only that a store can be reached from the reset; whether it puts back the
        // right value is left to the next test, which runs it.
        var missed = StaticFields()
            .Where(f => !f.IsInitOnly && !Reviewed.ContainsKey(NameOf(f)) && !written.Contains(f))
            .Select(f => Advice(NameOf(f)))
            .ToList();
        Assert.True(missed.Count == 0, string.Join("\n", missed));
    }

    [Fact]
    public void Reset_puts_back_what_a_game_and_a_video_changed()
    {
        // Clears what earlier tests left, so that the values read next can serve as those of a
        // fresh process.
        GameProcess.Reset();
        var fields = StaticFields().Where(f => !f.IsInitOnly && !Reviewed.ContainsKey(NameOf(f))).ToList();
        var fresh = fields.ToDictionary(f => f, f => f.GetValue(null));

        // A game that saved, scored and left a video playing, as a test that ends early does.
        using var scene = new BoardScene(seed: 5, options: new GameOptions { Autoplay = true }, autoStart: true);
        scene.Host.StepSeconds(3f);
        PublisherSdk.ShowRewardedVideo("reset", _ => { });
        scene.Host.Step();
        Assert.True(PublisherSdk.IsVideoPlaying);
        var changed = fields.Count(f => !Same(f.GetValue(null), fresh[f], f.FieldType));
        // Keeps the test from passing emptily: if the game had hardly touched the statics, finding
        // them unchanged after the reset would prove nothing.
        Assert.True(changed > 10, $"the game changed only {changed} statics");

        // The scene is still alive and the video still playing here, as the scene is disposed only
        // when the method ends.
        GameProcess.Reset();
        var left = fields
            .Where(f => !Same(f.GetValue(null), fresh[f], f.FieldType))
            .Select(f => Advice(NameOf(f)) + $" (after a reset it held {Describe(f.GetValue(null))}, a fresh process {Describe(fresh[f])})")
            .ToList();
        Assert.True(left.Count == 0, string.Join("\n", left));
    }

    [Fact]
    public void A_video_left_playing_by_one_scene_does_not_silence_the_next()
    {
        // Leaving this block disposes the scene while its video plays on, so the video's end never
        // gets to restore the volume.
        using (var first = new BoardScene())
        {
            PublisherSdk.ShowRewardedVideo("reset", _ => { });
            first.Host.Step();
            // The effects are at -80 dB while a video plays; the next scene must start from 0 dB,
            // and its music from -3 dB.
            Assert.Equal(-80f, EffectsVolume());
        }
        using var next = new BoardScene();
        next.Host.Step();
        Assert.Equal(0f, EffectsVolume());
        Assert.Equal(-3f, MusicVolume());
    }

    static float EffectsVolume() => Volume(SoundSystem.Instance!.audioMixerGroup!, SoundSystem.SFX_AUDIOMIXER_STRING);

    static float MusicVolume() => Volume(MusicSystem.Instance!.audioMixerGroup!, MusicSystem.MUSIC_AUDIOMIXER_STRING);

    static float Volume(AudioMixerGroup group, string parameter)
    {
        // GetFloat reports whether it found the parameter; a false fails the test here, so a wrong
        // name cannot pass for a volume.
        Assert.True(group.audioMixer.GetFloat(parameter, out var db));
        return db;
    }

    // References compare by null-ness: a reset may make a new object where a fresh process has one too.
    static bool Same(object? a, object? b, Type t) =>
        t.IsValueType || a is string ? Equals(a, b) : (a is null) == (b is null);

    /// <summary>
    /// Strings are put in quotes so that an empty one, or one reading null, can be told from a real
    /// null in the failure text.
    /// </summary>
    static string Describe(object? v) => v is null ? "null" : v is string s ? $"\"{s}\"" : v.ToString() ?? v.GetType().Name;

    /// <summary>
    /// Maps an instruction's numeric value to its description. One-byte codes have values such as
    /// 0x80 for stsfld; two-byte codes start with 0xFE and come out negative as a short, so ceq,
    /// 0xFE01, is stored under -511.
    /// </summary>
    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    // The static fields a method stores to (or takes the address of), itself or through the game's and
    // the engine's methods it calls.
    static HashSet<FieldInfo> FieldsWrittenBy(MethodBase root)
    {
        var written = new HashSet<FieldInfo>();
        var seen = new HashSet<MethodBase>();
        var todo = new Stack<MethodBase>([root]);
        while (todo.TryPop(out var m))
        {
            // Passes over methods already walked, which also ends call cycles, methods of other
            // assemblies, and those without IL such as abstract ones.
            if (!seen.Add(m) || !Assemblies.Contains(m.Module.Assembly) || m.GetMethodBody()?.GetILAsByteArray() is not { } il)
                continue;
            // Tokens inside generic code may refer to type parameters, and resolving them needs
            // the arguments of the type and the method.
            var typeArgs = m.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
            var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
            // The index moves on in the body, first past the opcode and then past its operand, so
            // it must land exactly on the next instruction each time.
            for (var i = 0; i < il.Length;)
            {
                var op = il[i] == 0xFE ? OpCodesByValue[unchecked((short)(0xFE00 | il[i + 1]))] : OpCodesByValue[il[i]];
                i += op.Size;
                // Read only where the operand is a field or method token; other instructions may
                // have fewer than four bytes left, and ToInt32 would throw at the end of the
                // array.
                var token = op.OperandType is OperandType.InlineField or OperandType.InlineMethod ? BitConverter.ToInt32(il, i) : 0;
                // Taking a field's address counts as a write, since the field may then be set
                // through a ref or out argument. The branch after it follows each method token,
                // which takes in constructors and the bodies of lambdas as well as plain calls; a
                // virtual call leads to the method it names, not to its overrides.
                if (op == OpCodes.Stsfld || op == OpCodes.Ldsflda)
                    written.Add(m.Module.ResolveField(token, typeArgs, methodArgs)!);
                else if (op.OperandType == OperandType.InlineMethod && m.Module.ResolveMethod(token, typeArgs, methodArgs) is { } callee)
                    todo.Push(callee);
                // Size of the operand in bytes. A switch holds a four-byte count and then one
                // four-byte target per case, so three cases take 4 + 4 * 3 = 16. The rest, such as
                // tokens, long branches and 32-bit numbers, take four.
                i += op.OperandType switch
                {
                    OperandType.InlineNone => 0,
                    OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                    OperandType.InlineVar => 2,
                    OperandType.InlineI8 or OperandType.InlineR => 8,
                    OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                    _ => 4,
                };
            }
        }
        return written;
    }
}
