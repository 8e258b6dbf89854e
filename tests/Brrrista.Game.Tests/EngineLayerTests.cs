/*
 * Guards the border between the engine layer and the game by searching the compiled engine
 * assembly for the game's own names. GameNames gathers the names to look for, TextsOf yields the
 * texts of one type, and StringsIn adds the literals found in its method bodies. The single test
 * compares them all and lists each match with the type and member where it was found.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using Brrrista.Game.Native;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;

namespace Brrrista.Game.Tests;

/// <summary>The engine layer knows nothing of this game: another game could stand on it as it is.</summary>
public class EngineLayerTests
{
    /// <summary>
    /// DeclaredOnly leaves inherited members out, so a match is reported at the type that declares
    /// it.
    /// </summary>
    const BindingFlags Everything = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void No_type_of_the_engine_layer_names_a_scene_a_settings_key_or_the_plug_in()
    {
        var names = GameNames().ToArray();
        var mentions = new List<string>();
        // A name counts only where no letter or digit touches it: "Home" would match in "Home_1"
        // or "a/Home", but not in "HomeScreen".
        foreach (var type in typeof(Engine).Assembly.GetTypes())
            foreach (var (where, text) in TextsOf(type))
                foreach (var name in names)
                    if (Regex.IsMatch(text, $@"(?<![A-Za-z0-9]){Regex.Escape(name)}(?![A-Za-z0-9])"))
                        mentions.Add($"{type.FullName} {where}: \"{name}\"");
        Assert.True(mentions.Count == 0, "The engine layer names the game's own: " + string.Join("; ", mentions.Distinct()));
    }

    /// Scene names (one per scene file), settings keys and the plug-in's object, class and package names.
    static IEnumerable<string> GameNames()
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameBase.FindAssetsRoot(), "scenes"), "*.yaml"))
            yield return Path.GetFileNameWithoutExtension(file);
        // IsLiteral picks constants only, so a static readonly string in these types is not looked
        // for.
        foreach (var type in new[] { typeof(SettingsKeys), typeof(DesktopNativeSide) })
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Static))
                if (f.IsLiteral && f.GetRawConstantValue() is string value) yield return value;
        yield return typeof(TarvolinCMS).Name;
        // Keeps what stands before the last dot, so "a.b.C" gives "a.b". The class name must
        // contain a dot, or the range is invalid and throws.
        yield return DesktopNativeSide.UtilsClass[..DesktopNativeSide.UtilsClass.LastIndexOf('.')];
    }

    /// The type's own name, its members' names, its constants and the strings its code uses.
    static IEnumerable<(string where, string text)> TextsOf(Type type)
    {
        yield return ("name", type.Name);
        foreach (var member in type.GetMembers(Everything))
        {
            yield return ("member", member.Name);
            if (member is FieldInfo { IsLiteral: true } f && f.GetRawConstantValue() is string constant) yield return (f.Name, constant);
            if (member is MethodBase method)
                foreach (var text in StringsIn(method)) yield return (method.Name, text);
        }
    }

    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// The string literals of a method's body, read from its instructions.
    static IEnumerable<string> StringsIn(MethodBase method)
    {
        // Abstract and extern methods have no body, so they yield nothing.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        for (var i = 0; i < il.Length;)
        {
            // Two-byte instructions start with 0xFE and are keyed by both bytes as a signed short:
            // FE 01 becomes -511, the Value of ceq.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            var code = OpCodesByValue[value];
            i += code.Size;
            if (code == OpCodes.Ldstr) yield return method.Module.ResolveString(BitConverter.ToInt32(il, i));
            // Skips the operand to reach the next instruction; a wrong length would make operand
            // bytes read as instructions. A switch holds a 4-byte count and 4 bytes for each
            // target, so three targets take 16 bytes.
            i += code.OperandType switch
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
}
