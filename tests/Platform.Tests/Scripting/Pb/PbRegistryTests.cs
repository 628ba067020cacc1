/*
 * Checks where loaded message types live and for how long: each VM has its own registry, it grows
 * with each successful load, it is shared by repeated openings of the module, and it can be
 * collected once the VM is closed. Most tests see this only through Lua, by encoding and decoding
 * after pb.load. The lifetime test instead takes a weak reference from PbModule.RegistryOf and
 * forces collections before and after closing the VM.
 */
using System.Runtime.CompilerServices;
using Platform.Scripting.Pb;
using static Platform.Scripting.Native.LuaNative;

namespace Platform.Tests.Scripting.Pb;

[Collection(PbCollection.Name)]
public sealed unsafe class PbRegistryTests
{
    readonly PbProtos _protos;

    public PbRegistryTests(PbProtos protos)
    {
        _protos = protos;
    }

    [Fact]
    public void EachVmKeepsItsOwnTypes()
    {
        using var kinds = new PbLua();
        using var legacy = new PbLua();
        kinds.SetBytes("SET", _protos.KindsSet);
        legacy.SetBytes("SET", _protos.LegacySet);
        Assert.Equal("true", kinds.Text("return tostring(pb.load(SET))"));
        Assert.Equal("true", legacy.Text("return tostring(pb.load(SET))"));

        // Asks for one type from each set, so every VM must know exactly one of them. A registry
        // shared between VMs would give "true true".
        const string Probe = """
            local a = pcall(pb.encode, "test.pb.Inner", { id = 1 })
            local b = pcall(pb.encode, "test.legacy.Legacy", { title = "t" })
            return tostring(a) .. " " .. tostring(b)
            """;
        Assert.Equal("true false", kinds.Text(Probe));
        Assert.Equal("false true", legacy.Text(Probe));

        // Closing one VM must not take the other's types with it. The using statement disposes
        // this one again later, which does nothing as L is already zero.
        kinds.Dispose();
        Assert.Equal("false true", legacy.Text(Probe));
    }

    [Fact]
    public void RegistryIsFreedWhenItsVmCloses()
    {
        var vm = new PbLua();
        vm.SetBytes("SET", _protos.KindsSet);
        Assert.Equal("true", vm.Text("return tostring(pb.load(SET))"));
        var registry = WeakRegistryOf(vm);

        // This collection comes first to show that the open VM is what holds the registry; without
        // it, the check after closing would prove little.
        Collect();
        Assert.True(registry.IsAlive, "the open VM keeps its registry");

        vm.Dispose();
        Collect();
        Assert.False(registry.IsAlive, "closing the VM frees its registry");
    }

    [Fact]
    public void SetsLoadAgainAndLaterLoadsAddTypes()
    {
        using var vm = new PbLua();
        vm.SetBytes("KINDS", _protos.KindsSet);
        vm.SetBytes("LEGACY", _protos.LegacySet);
        vm.SetBytes("ENVELOPE_ONLY", _protos.EnvelopeOnlySet);

        // The envelope set is tried before and after the kinds set it imports: the first try must
        // fail, and must not spoil the second. Loading KINDS twice must succeed both times. The
        // round trips then use a type from each set, after all the loads.
        string result = vm.Text("""
            local early = pb.load(ENVELOPE_ONLY)
            local a, b, c, d = pb.load(KINDS), pb.load(KINDS), pb.load(ENVELOPE_ONLY), pb.load(LEGACY)
            local e = pb.decode("test.envelope.Envelope", pb.encode("test.envelope.Envelope", { seq = 3, body = { label = "in" } }))
            local k = pb.decode("test.pb.Kinds", pb.encode("test.pb.Kinds", { inner = { id = 4 } }))
            local l = pb.decode("test.legacy.Legacy", pb.encode("test.legacy.Legacy", { title = "t" }))
            return table.concat({ tostring(early), tostring(a), tostring(b), tostring(c), tostring(d), e.seq, e.body.label, k.inner.id, l.title }, " ")
            """);

        Assert.Equal("false true true true true 3 in 4 t", result);
    }

    [Fact]
    public void TypeNamesMayCarryTheLeadingDotOfDescriptorReferences()
    {
        using var vm = _protos.NewLoadedVm();

        // One leading dot is dropped, but not two: "..test.pb.Inner" must stay unknown.
        string result = vm.Text("""
            local plain = pb.encode("test.pb.Inner", { id = 300, label = "x" })
            local dotted = pb.encode(".test.pb.Inner", { id = 300, label = "x" })
            return tostring(plain == dotted) .. " " .. pb.decode(".test.pb.Inner", dotted).id .. " " .. tostring(pcall(pb.encode, "..test.pb.Inner", {}))
            """);

        Assert.Equal("true 300 false", result);
    }

    [Fact]
    public void OpeningAgainSharesTheVmsTypesAndRequireFindsTheModule()
    {
        using var vm = _protos.NewLoadedVm();
        // Runs the opener a second time on the same VM, as the PbLua constructor did, and stores
        // its result under another name.
        lua_pushcfunction(vm.L, PbModule.Opener);
        Assert.Equal(LUA_OK, lua_pcall(vm.L, 0, 1, 0));
        lua_setglobal(vm.L, "pb2");

        string result = vm.Text("""
            local bytes = pb2.encode("test.pb.Inner", { id = 5 })
            return tostring(pb2 ~= pb) .. " " .. tostring(require("pb") == pb2) .. " " .. pb.decode("test.pb.Inner", bytes).id
            """);

        // The second opening gives a new table, and require now answers that one. pb2 encodes a
        // type that was loaded through pb, so both tables use the same registry.
        Assert.Equal("true true 5", result);
    }

    /// <summary>
    /// Kept out of line so that the strong reference ends with this frame. Inlined, it could linger
    /// in the test method and keep the registry alive after the VM closes.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference WeakRegistryOf(PbLua vm) => new(PbModule.RegistryOf(vm.L) ?? throw new InvalidOperationException("no registry"));

    static void Collect()
    {
        // An object with a finalizer is only reclaimed by a collection after that finalizer has
        // run, and it may hold others until then, so one pass is not enough.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }
}
