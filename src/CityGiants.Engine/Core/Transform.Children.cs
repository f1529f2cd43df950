using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityGiants.Engine.Core;

// Which children a move must reach. A child that is stale and told to nobody needs nothing (its
// version follows its parent's), so the parent keeps one bit per child, by the child's place in the
// list, for the children that are fresh or listened to: a move visits only those, in list order,
// and never touches the others. A giant's many unread parts and slots cost nothing per move.
public sealed partial class Transform
{
    // Bit i: child i may be fresh or listened to. Grown as children join.
    private ulong[] _watch = [];

    // False only while no bit is set: a move of this transform has nothing to do below it.
    private bool _walkChildren;

    // This transform's place in its parent's list of children, as last numbered: exact below the
    // parent's _renumberFrom, possibly too high from there on (children left the list before it).
    private int _siblingIndex;

    // The first place whose child may hold a stale place since children left; int.MaxValue when none.
    // Pools take copies out of long lists every step: the later siblings are numbered again only
    // when one of them needs its place, not on every leave.
    private int _renumberFrom = int.MaxValue;

    // Joins the new parent's children (the caller has refreshed the pose, so it is not stale).
    private void AttachTo(Transform? parent)
    {
        Parent = parent;
        if (parent is null)
        {
            return;
        }
        _siblingIndex = parent._children.Count;
        parent._children.Add(this);
        int words = (parent._children.Count + 63) >> 6;
        if (parent._watch.Length < words)
        {
            Array.Resize(ref parent._watch, Math.Max(words, parent._watch.Length * 2));
        }
        parent.Watch(_siblingIndex);
    }

    // Leaves this transform's list: the later children move up one place, and their bits with them.
    private void RemoveChild(Transform child)
    {
        int index = child._siblingIndex < _renumberFrom ? child._siblingIndex : _children.IndexOf(child);
        _children.RemoveAt(index);
        _renumberFrom = Math.Min(_renumberFrom, index);
        ulong[] watch = _watch;
        int word = index >> 6;
        ulong below = (1UL << (index & 63)) - 1;
        ulong carry = 0;
        for (int w = watch.Length - 1; w > word; w--)
        {
            ulong next = watch[w] & 1UL;
            watch[w] = (watch[w] >> 1) | (carry << 63);
            carry = next;
        }
        watch[word] = (watch[word] & below) | ((watch[word] >> 1) & ~below) | (carry << 63);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Watch(int index)
    {
        _watch[index >> 6] |= 1UL << (index & 63);
        _walkChildren = true;
    }

    // The exact place of child in this transform's list.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int PlaceOf(Transform child)
    {
        if (child._siblingIndex >= _renumberFrom)
        {
            Renumber();
        }
        return child._siblingIndex;
    }

    private void Renumber()
    {
        for (int i = _renumberFrom; i < _children.Count; i++)
        {
            _children[i]._siblingIndex = i;
        }
        _renumberFrom = int.MaxValue;
    }

    // A fresh child goes stale, and a child with listeners is told, each with one more version;
    // afterwards only the children with listeners stay watched. A bit set meanwhile (a listener
    // reading a pose, which it should not) is kept.
    private void MarkChildren()
    {
        _walkChildren = false;
        ulong[] watch = _watch;
        bool any = false;
        for (int w = 0; w < watch.Length; w++)
        {
            ulong bits = watch[w];
            if (bits == 0)
            {
                continue;
            }
            ulong heard = 0;
            for (ulong left = bits; left != 0; left &= left - 1)
            {
                int bit = BitOperations.TrailingZeroCount(left);
                Transform child = _children[(w << 6) | bit];
                if (child._listeners is not null)
                {
                    heard |= 1UL << bit;
                }
                else if (child._dirty)
                {
                    continue;
                }
                child.MarkStaleBelow(_version);
            }
            ulong kept = (watch[w] & ~bits) | heard;
            watch[w] = kept;
            any |= kept != 0;
        }
        if (any)
        {
            _walkChildren = true;
        }
    }
}
