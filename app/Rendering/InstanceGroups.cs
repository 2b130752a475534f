using System.Numerics;

namespace Stickshot.App.Rendering;

/// <summary>
/// The draws of one pass gathered by what they are drawn with (<typeparamref name="TKey"/>: mesh, colour, program):
/// each group becomes one instanced draw. Groups keep the order in which their first member was added, and members
/// the order in which they were added, so draws handed over nearest first go out as groups ordered by their nearest
/// member, each drawing its instances nearest first. Nothing is allocated once the arrays have grown to a frame's size.
/// </summary>
internal sealed class InstanceGroups<TKey> where TKey : struct, IEquatable<TKey>
{
    public struct Group
    {
        public TKey Key;
        /// <summary>Where the group's matrices start in <see cref="Instances"/>, and how many there are.</summary>
        public int First, Count;
        /// <summary>Whether any member asked for the shadow lookup (one that lies outside the light's box looks the same with it).</summary>
        public bool Shadowed;
    }

    readonly Dictionary<TKey, int> _byKey = new();
    Group[] _groups = new Group[64];
    int[] _fill = new int[64];
    int _groupCount;
    int[] _memberGroup = new int[256];
    Matrix4x4[] _members = new Matrix4x4[256];
    Matrix4x4[] _instances = new Matrix4x4[256];
    int _memberCount;

    /// <summary>The groups, in the order their first members came.</summary>
    public ReadOnlySpan<Group> Groups => _groups.AsSpan(0, _groupCount);

    /// <summary>After <see cref="Build"/>: every member's matrix, group after group.</summary>
    public ReadOnlySpan<Matrix4x4> Instances => _instances.AsSpan(0, _memberCount);

    public void Clear()
    {
        _byKey.Clear();
        // The keys hold meshes and textures: let them go.
        Array.Clear(_groups, 0, _groupCount);
        _groupCount = 0;
        _memberCount = 0;
    }

    public void Add(in TKey key, in Matrix4x4 world, bool shadowed = false)
    {
        if (!_byKey.TryGetValue(key, out int g))
        {
            g = _groupCount++;
            if (g == _groups.Length)
            {
                Array.Resize(ref _groups, g * 2);
                Array.Resize(ref _fill, g * 2);
            }
            _groups[g] = new Group { Key = key };
            _byKey.Add(key, g);
        }
        ref var group = ref _groups[g];
        group.Count++;
        group.Shadowed |= shadowed;
        if (_memberCount == _members.Length)
        {
            Array.Resize(ref _members, _memberCount * 2);
            Array.Resize(ref _memberGroup, _memberCount * 2);
            Array.Resize(ref _instances, _memberCount * 2);
        }
        _memberGroup[_memberCount] = g;
        _members[_memberCount++] = world;
    }

    /// <summary>Lays the members' matrices out group by group (see <see cref="Group.First"/>).</summary>
    public void Build()
    {
        int at = 0;
        for (int g = 0; g < _groupCount; g++)
        {
            _groups[g].First = _fill[g] = at;
            at += _groups[g].Count;
        }
        for (int i = 0; i < _memberCount; i++) _instances[_fill[_memberGroup[i]]++] = _members[i];
    }
}
