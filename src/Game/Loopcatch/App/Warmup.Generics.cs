using System.Reflection;
using System.Runtime.CompilerServices;

namespace Loopcatch.App;

public static partial class Warmup
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Generic code is compiled once per set of concrete types it is used with (a list of UI items, a log line with a
    /// float, the physics library's contact code for each pair of shapes), and compiling the game's types one by one
    /// does not reach it. The methods the game's, the engine's and the physics library's code call on such concrete
    /// types are read from their bytecode, and the ones those call in turn, <paramref name="depth"/> calls deep.
    /// </summary>
    internal static List<MethodBase> GenericCalls(IReadOnlyList<Type> types, int workers = 1, int depth = 3)
    {
        var found = new List<MethodBase>();
        var seen = new HashSet<MethodBase>();
        var next = CallsOfAll(types.SelectMany(MethodsOf).ToList(), workers, seen);
        for (var level = 0; level < depth && next.Count > 0; level++)
        {
            found.AddRange(next);
            next = CallsOfAll(next, workers, seen);
        }
        found.AddRange(next);
        return found;
    }

    /// <summary>The generic calls in <paramref name="methods"/> not in <paramref name="seen"/> yet (added to it), read on
    /// <paramref name="workers"/> threads and merged in the order of the methods' partitions.</summary>
    private static List<MethodBase> CallsOfAll(List<MethodBase> methods, int workers, HashSet<MethodBase> seen)
    {
        var parts = new List<MethodBase>[workers];
        Spread(workers, workers, w =>
        {
            var mine = new HashSet<MethodBase>();
            var into = new List<MethodBase>();
            for (var i = w; i < methods.Count; i += workers) CallsIn(methods[i], mine, into);
            parts[w] = into;
        });
        var merged = new List<MethodBase>();
        foreach (var part in parts)
            foreach (var m in part)
                if (seen.Add(m)) merged.Add(m);
        return merged;
    }

    private static IEnumerable<MethodBase> MethodsOf(Type type) =>
        type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared));

    /// <summary>Adds to <paramref name="into"/> the generic methods on concrete types that <paramref name="method"/> calls,
    /// makes delegates of or constructs, once each.</summary>
    private static void CallsIn(MethodBase method, HashSet<MethodBase> seen, List<MethodBase> into)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException) { return; }
        if (il is null) return;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var i = 0; i < il.Length; i++)
        {
            // call, callvirt, newobj; ldftn and ldvirtftn (two-byte codes). A false match inside another
            // instruction's operand is harmless: it resolves to nothing or to a method that is compiled for nothing.
            var at = il[i] is 0x28 or 0x6F or 0x73 ? i + 1 : il[i] == 0xFE && i + 1 < il.Length && il[i + 1] is 0x06 or 0x07 ? i + 2 : -1;
            if (at < 0 || at + 4 > il.Length) continue;
            var token = BitConverter.ToInt32(il, at);
            if ((token >>> 24) is not (0x06 or 0x0A or 0x2B)) continue;
            MethodBase? callee;
            try { callee = method.Module.ResolveMethod(token, typeArgs, methodArgs); }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException or FileNotFoundException) { continue; }
            if (callee is null || callee.ContainsGenericParameters) continue;
            var generic = callee.DeclaringType is { IsConstructedGenericType: true } || callee.IsConstructedGenericMethod;
            if (generic && seen.Add(callee)) into.Add(callee);
        }
    }

    private static void CompileInstantiation(MethodBase method)
    {
        if (method.IsAbstract) return;
        try
        {
            var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : Type.EmptyTypes;
            var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : Type.EmptyTypes;
            var instantiation = new RuntimeTypeHandle[typeArgs.Length + methodArgs.Length];
            for (var i = 0; i < typeArgs.Length; i++) instantiation[i] = typeArgs[i].TypeHandle;
            for (var i = 0; i < methodArgs.Length; i++) instantiation[typeArgs.Length + i] = methodArgs[i].TypeHandle;
            _ = method.MethodHandle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or InvalidOperationException or MissingMemberException)
        {
        }
    }
}
