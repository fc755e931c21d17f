using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Loopcatch.Engine.Physics;

// The physics library grows its collections the first time play needs them (a body's first contacts, an island
// bigger than any before, more touching pairs than ever), and each growth allocates in the middle of a step. The
// room is made ahead instead: each body gets room for its contacts when it joins, and MakeRoom fills the
// library's pools before play.
public sealed partial class PhysicsWorld
{
    /// <summary>Touching pairs each moving body has room for when it joins the world.</summary>
    internal const int ContactsPerBody = 24;

    /// <summary>Touching pairs each static body (a floor, a wall) has room for: everything on it touches it.</summary>
    internal const int ContactsPerStaticBody = 64;

    /// <summary>Bodies each island (a group of bodies in contact) has room for.</summary>
    internal const int BodiesPerIsland = 48;

    /// <summary>Slots of the table of overlapping shape pairs a world starts with (a power of two).</summary>
    internal const int PairSlots = 2048;

    /// <summary>Touching shape pairs each of the library's pair tables has room for (it keeps 17 of them).</summary>
    private const int PairsPerTable = 32;

    /// <summary>Pairs beginning or ending, and shapes moving, in one step that the library's lists have room for.</summary>
    private const int PairsPerStep = 512;

    /// <summary>Islands the library's pool of them has room for.</summary>
    private const int PooledIslands = 256;

    /// <summary>Bodies the search through a group coming apart has room for.</summary>
    private const int IslandSearch = 256;

    /// <summary>Moving bodies, and touching pairs, the solver's per-step ordering by group has room for.</summary>
    private const int OrderedBodies = 512;
    private const int OrderedPairs = 1024;

    /// <summary>Tree nodes a query keeps waiting on its stack (about twice the tree's depth).</summary>
    private const int QueryDepth = 256;

    /// <summary>Touching collider pairs the world tracks without growing its tables.</summary>
    internal const int TrackedTouches = 512;

    // Off once the library turned out not to have the fields (another version): it then just grows as it likes.
    private static bool _roomUnavailable;

    /// <summary>
    /// Makes room ahead in the physics library's own pools and lists, which otherwise grow (and allocate) the first
    /// time play needs them: piles <paramref name="bodies"/> bodies of every shape far below everything else, steps
    /// them on the calling thread until they have touched, crowded and parted, and removes them again. Call it once
    /// before play, on the thread that steps the world; nothing of the pile stays but what the library keeps for reuse
    /// (results of later steps still repeat exactly from run to run). Returns the milliseconds it took.
    /// </summary>
    public double MakeRoom(int bodies = 64, int steps = 16)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        StepPile(Engine, bodies, steps);
        RoomInPooledIslands();
        RoomForQueries();
        RoomForPairs();
        RoomForIslandSearch();
        RoomForStepLists();
        RoomForSolveOrder();
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// The same pile in a world of its own, thrown away afterwards: it leaves the physics library's code compiled, so
    /// that <see cref="MakeRoom"/> and the first contacts of play do not wait for the compiler. Safe on any thread; it
    /// touches no scene. Its shapes take numbers from the library's one counter for the whole process while the game
    /// builds its own, so the game's shapes are numbered differently from run to run; the solver goes only by their
    /// order, which that cannot change.
    /// </summary>
    public static void Rehearse()
    {
        var world = NewEngineWorld();
        try { StepPile(world, 24, 30); }
        finally { world.Dispose(); }
    }

    private static void StepPile(World world, int bodies, int steps)
    {
        var pile = new List<JBody>(bodies + 2);
        var origin = new JVector(0f, -5000f, 0f);
        // A floor, and a wall the pile is pushed against so that contacts begin and end while it steps.
        pile.Add(PileBody(world, new BoxShape(40f, 1f, 40f), origin + new JVector(0f, -0.5f, 0f), MotionType.Static));
        pile.Add(PileBody(world, new BoxShape(1f, 4f, 40f), origin + new JVector(6f, 2f, 0f), MotionType.Static));
        for (var i = 0; i < bodies; i++)
        {
            RigidBodyShape shape = (i % 4) switch
            {
                0 => new CapsuleShape(0.35f, 1.1f),
                1 => new BoxShape(0.8f, 0.8f, 0.8f),
                2 => new SphereShape(0.45f),
                _ => new CylinderShape(1f, 0.4f),
            };
            // One layer, close enough to touch at once: stacked or overlapping deeper, the library gives up resolving
            // some overlaps (and says so in the log).
            var at = origin + new JVector(i % 8 * 0.85f - 3f, 1f, i / 8 * 0.85f - 3f);
            pile.Add(PileBody(world, shape, at, i % 12 == 11 ? MotionType.Kinematic : MotionType.Dynamic));
        }
        for (var s = 0; s < steps; s++)
        {
            if (s == steps / 2)
                foreach (var b in pile)
                    if (b.MotionType == MotionType.Dynamic) b.Velocity = new JVector(6f, 0f, 0f);
            world.Step(1f / 60f, false);
        }
        // Put to sleep and woken again, by request and by force, so the library's lists for those have room too.
        foreach (var b in pile)
            if (b.MotionType == MotionType.Dynamic) b.Velocity = b.AngularVelocity = JVector.Zero;
        foreach (var b in pile)
            if (b.MotionType != MotionType.Static) b.SetActivationState(false);
        world.Step(1f / 60f, false);
        foreach (var b in pile)
            if (b.MotionType != MotionType.Static) b.SetActivationState(true);
        world.Step(1f / 60f, false);
        foreach (var b in pile)
            if (b.MotionType != MotionType.Static && b.IsActive) world.ForceSleepIsland(b.Island);
        world.Step(1f / 60f, false);
        foreach (var b in pile) world.Remove(b);
        world.Step(1f / 60f, false);
    }

    private static JBody PileBody(World world, RigidBodyShape shape, JVector position, MotionType motion)
    {
        var body = world.CreateRigidBody();
        // Wrapped as the world's colliders are, so that the same code runs.
        body.AddShape(new TransformedShape(shape, JVector.Zero, JMatrix.Identity));
        body.Position = position;
        body.MotionType = motion;
        MakeRoom(body);
        return body;
    }

    /// <summary>Room for a new body's contacts, its neighbours and its island.</summary>
    internal static void MakeRoom(JBody body)
    {
        if (_roomUnavailable) return;
        try
        {
            Room.Contacts(body).EnsureCapacity(body.MotionType == MotionType.Static ? ContactsPerStaticBody : ContactsPerBody);
            Room.Connections(body).EnsureCapacity(ContactsPerBody);
            if (body.Island is { } island) Room.Bodies(island).EnsureCapacity(BodiesPerIsland);
        }
        catch (MissingMemberException)
        {
            _roomUnavailable = true;
        }
    }

    /// <summary>The islands kept for reuse are handed out when a group of bodies splits: each gets room for a crowd.
    /// The pools of islands and of touching pairs get room too.</summary>
    private void RoomInPooledIslands()
    {
        if (_roomUnavailable) return;
        try
        {
            foreach (var island in Room.IslandPool(Engine)) Room.Bodies(island).EnsureCapacity(BodiesPerIsland);
            // The pools themselves grow when more islands or touching pairs are put back than ever before.
            Room.IslandPool(Engine).EnsureCapacity(PooledIslands);
            Room.ArbiterPool(Engine).EnsureCapacity(PairsPerTable * 17);
        }
        catch (MissingMemberException)
        {
            _roomUnavailable = true;
        }
    }

    /// <summary>Ray casts and box queries walk the library's tree with a stack of the calling thread's, which grows
    /// as the tree deepens.</summary>
    private void RoomForQueries()
    {
        if (_roomUnavailable) return;
        try
        {
            Room.QueryStack(null).EnsureCapacity(QueryDepth);
        }
        catch (MissingMemberException)
        {
            _roomUnavailable = true;
        }
    }

    /// <summary>The library files each touching pair of shapes in one of several tables by the pair's key; a table
    /// that fills up grows. Its type is not public, so it is reached once through reflection.</summary>
    private void RoomForPairs()
    {
        if (_roomUnavailable) return;
        const System.Reflection.BindingFlags instance = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        var table = typeof(World).GetField("arbiters", instance)?.GetValue(Engine);
        if (table?.GetType().GetField("dictionaries", instance)?.GetValue(table) is not Dictionary<ArbiterKey, Arbiter>[] shards)
        {
            _roomUnavailable = true;
            return;
        }
        foreach (var shard in shards) shard.EnsureCapacity(PairsPerTable);
    }

    /// <summary>
    /// The library's table of shape pairs whose bounds overlap starts at 16 384 slots and is scanned whole every step,
    /// which cost more than the pairs themselves in this game's scenes (a level has about a hundred). A world starts
    /// with <see cref="PairSlots"/> instead; with more pairs than half of that the library grows the table as usual.
    /// Only while the table is empty: its slots are where the pairs hash to.
    /// </summary>
    private void SizePairTable()
    {
        const System.Reflection.BindingFlags instance = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        var pairs = typeof(DynamicTree).GetField("potentialPairs", instance)?.GetValue(Engine.DynamicTree);
        var slots = pairs?.GetType().GetField("Slots", instance | System.Reflection.BindingFlags.Public);
        if (pairs is null || slots?.GetValue(pairs) is not Array current || Engine.DynamicTree.HashSetInfo.Count != 0) return;
        if (current.Length > PairSlots) slots.SetValue(pairs, Array.CreateInstance(current.GetType().GetElementType()!, PairSlots));
    }

    /// <summary>When a group of bodies in contact comes apart, the library searches it from both sides with queues and
    /// lists of the calling thread's, which grow with the group; they are internal, so they are reached through
    /// reflection.</summary>
    private static void RoomForIslandSearch()
    {
        if (_roomUnavailable) return;
        const System.Reflection.BindingFlags statics = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
        foreach (var name in (ReadOnlySpan<string>)["LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight"])
        {
            switch (helper?.GetProperty(name, statics)?.GetValue(null))
            {
                case Queue<JBody> queue: queue.EnsureCapacity(IslandSearch); break;
                case List<JBody> list: list.EnsureCapacity(IslandSearch); break;
                default: _roomUnavailable = true; return;
            }
        }
    }

    /// <summary>Within a step the library lists the pairs that began touching, those that parted and the shapes that
    /// moved; a step with more of them than any before grows those lists. Most are of internal types, reached through
    /// reflection, and replaced by bigger ones only while empty.</summary>
    private void RoomForStepLists()
    {
        if (_roomUnavailable) return;
        try
        {
            Room.DispatchedPairs(Engine).EnsureCapacity(PairsPerStep);
            Room.RetiredPairs(Engine).EnsureCapacity(PairsPerStep);
        }
        catch (MissingMemberException)
        {
            _roomUnavailable = true;
            return;
        }
        // Groups asked to sleep wait on a stack until the step's end: a lobby with more of them than ever grew it
        // (1 KB in a steady frame).
        const System.Reflection.BindingFlags instance = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        if (typeof(World).GetField("inactivateIslands", instance)?.GetValue(Engine) is Stack<(Island, bool)> sleepers) sleepers.EnsureCapacity(PooledIslands);
        else
        {
            _roomUnavailable = true;
            return;
        }
        GrowEmptyBag(Engine, "deferredArbiters");
        GrowEmptyBag(Engine, "brokenArbiters");
        GrowEmptyBag(Engine.DynamicTree, "movedProxies");
    }

    /// <summary>Each step the deterministic solver lists the touching pairs and the groups of bodies in contact, and
    /// maps each moving body to its group; the lists are of internal types, reached through reflection.</summary>
    private void RoomForSolveOrder()
    {
        if (_roomUnavailable) return;
        try
        {
            Room.IslandOfBody(Engine).EnsureCapacity(OrderedBodies);
        }
        catch (MissingMemberException)
        {
            _roomUnavailable = true;
            return;
        }
        GrowList(Engine, "islandRanges", OrderedBodies);
        GrowList(Engine, "sortedContacts", OrderedPairs);
        GrowList(Engine, "sortedSmallConstraints", PairsPerStep);
        GrowList(Engine, "sortedConstraints", PairsPerStep);
    }

    private static void GrowList(object owner, string field, int capacity)
    {
        const System.Reflection.BindingFlags instance = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        var list = owner.GetType().GetField(field, instance)?.GetValue(owner);
        if (list?.GetType().GetProperty("Capacity") is not { } property || property.GetValue(list) is not int current)
        {
            _roomUnavailable = true;
            return;
        }
        if (current < capacity) property.SetValue(list, capacity);
    }

    private static void GrowEmptyBag(object owner, string field)
    {
        const System.Reflection.BindingFlags instance = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        var bag = owner.GetType().GetField(field, instance)?.GetValue(owner);
        var items = bag?.GetType().GetField("array", instance);
        if (bag is null || items?.GetValue(bag) is not Array current || bag.GetType().GetField("counter", instance)?.GetValue(bag) is not int count)
        {
            _roomUnavailable = true;
            return;
        }
        if (count == 0 && current.Length < PairsPerStep) items.SetValue(bag, Array.CreateInstance(current.GetType().GetElementType()!, PairsPerStep));
    }

    /// <summary>The library's own collections that grow with contacts. Not part of its public surface, so they are
    /// reached by name; a version without them throws <see cref="MissingMemberException"/>.</summary>
    private static class Room
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
        public static extern ref HashSet<Arbiter> Contacts(JBody body);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
        public static extern ref List<JBody> Connections(JBody body);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
        public static extern ref HashSet<JBody> Bodies(Island island);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
        public static extern ref Stack<Island> IslandPool(World world);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
        public static extern ref Stack<Arbiter> ArbiterPool(World world);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
        public static extern ref List<Arbiter> DispatchedPairs(World world);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
        public static extern ref List<Arbiter> RetiredPairs(World world);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
        public static extern ref Dictionary<int, int> IslandOfBody(World world);

        // One per thread: the room is made on the thread that steps and queries the world.
        [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "get_QueryStack")]
        public static extern Stack<int> QueryStack(DynamicTree? tree);
    }
}
