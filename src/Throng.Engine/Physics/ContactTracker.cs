namespace Throng.Engine.Physics;

/// <summary>
/// The contacts of the last step, and the begin and end notices found by comparing them with this step's.
/// Contacts are kept in the order found, beside their pair keys sorted with where each contact is, so that a
/// step compares them in one merge and sends its notices in the same order every run. Sorting the keys alone
/// moves two plain numbers per contact rather than the contact with its two references.
/// </summary>
internal sealed class ContactTracker
{
    private Contact[] _previous = new Contact[256];
    private ulong[] _previousKeys = new ulong[256];
    private int[] _previousOrder = new int[256];
    private int _previousCount;
    private Contact[] _current = new Contact[256];
    private ulong[] _currentKeys = new ulong[256];
    private int[] _currentOrder = new int[256];
    private int _currentCount;
    private bool _sorted;
    // As long as the contact lists, since no step begins or ends more contacts than it has: a burst of notices
    // (a hidden crowd coming into view) never grows them on its own.
    private Contact[] _ends = new Contact[256];
    private int _endCount;
    private Contact[] _begins = new Contact[256];
    private int _beginCount;

    // The keys are sorted by their digits, lowest first (each contact's key is its own, so the order is the one
    // a comparison sort gives): a few passes over the keys instead of a comparison sort's guesses.
    private const int DigitBits = 11;
    private const int Digits = 1 << DigitBits;
    private const int CompareBelow = 64;
    private readonly int[] _digitCounts = new int[Digits];
    private ulong[] _sortKeys = new ulong[256];
    private int[] _sortOrder = new int[256];

    /// <summary>Contacts found by the last step.</summary>
    public int Count => _previousCount;

    /// <summary>Room for contacts this step before the lists grow: the longest any step has needed so far.</summary>
    public int Capacity => _current.Length;

    /// <summary>
    /// Adds a contact found this step, given with each collider's number and epoch (read from its slot), and
    /// returns where it is in the order found.
    /// </summary>
    public int AddCurrent(Collider x, int idX, int epochX, Collider y, int idY, int epochY)
    {
        if (_currentCount == _current.Length)
        {
            Array.Resize(ref _current, _current.Length * 2);
            Array.Resize(ref _currentKeys, _current.Length);
            Array.Resize(ref _currentOrder, _current.Length);
            if (_begins.Length < _current.Length)
            {
                Array.Resize(ref _begins, _current.Length);
                Array.Resize(ref _ends, _current.Length);
            }
        }
        ulong key = PhysicsWorld.PairKey(idX, idY);
        _current[_currentCount] = idX < idY ? new Contact(x, y, epochX, epochY) : new Contact(y, x, epochY, epochX);
        _currentKeys[_currentCount] = key;
        _currentOrder[_currentCount] = _currentCount;
        _sorted = false;
        return _currentCount++;
    }

    /// <summary>
    /// This step's contacts so far, as where each is in the order found, sorted by pair key: sorted once, here or
    /// by <see cref="Finish"/>, whichever asks first (no contact may be added in between).
    /// </summary>
    public ReadOnlySpan<int> SortedCurrent()
    {
        if (!_sorted)
        {
            SortCurrent();
            _sorted = true;
        }
        return new ReadOnlySpan<int>(_currentOrder, 0, _currentCount);
    }

    /// <summary>Compares this step's contacts with the last step's, keeps them, and sends the notices.</summary>
    public void Finish(PhysicsWorld physics)
    {
        SortedCurrent();
        _sorted = false;
        _endCount = 0;
        _beginCount = 0;
        var previousKeys = _previousKeys;
        var currentKeys = _currentKeys;
        int i = 0;
        int j = 0;
        while (i < _previousCount || j < _currentCount)
        {
            if (j == _currentCount || (i < _previousCount && previousKeys[i] < currentKeys[j]))
            {
                ref readonly var gone = ref _previous[_previousOrder[i++]];
                // Only a contact of two colliders still in the world, still allowed to touch, ends with a notice
                // (asked of their slots: both are in the world, and the slots keep what the question reads).
                if (gone.IsLive && physics.CanTouch(gone.A.Slot, gone.B.Slot))
                    Append(ref _ends, ref _endCount, gone);
            }
            else if (i == _previousCount || currentKeys[j] < previousKeys[i])
            {
                Append(ref _begins, ref _beginCount, _current[_currentOrder[j++]]);
            }
            else
            {
                ref readonly var before = ref _previous[_previousOrder[i++]];
                ref readonly var now = ref _current[_currentOrder[j++]];
                // A collider that left the world and came back since begins its contacts anew.
                if (before.EpochA != now.EpochA || before.EpochB != now.EpochB)
                    Append(ref _begins, ref _beginCount, now);
            }
        }

        // The previous list's references are dropped so that destroyed colliders can be collected.
        Array.Clear(_previous, 0, _previousCount);
        (_previous, _current) = (_current, _previous);
        (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
        (_previousOrder, _currentOrder) = (_currentOrder, _previousOrder);
        _previousCount = _currentCount;
        _currentCount = 0;

        // Handlers may change the world while they are told; the notice lists are not touched until the next step.
        for (int k = 0; k < _endCount; k++)
            Dispatch(_ends[k], begin: false);
        for (int k = 0; k < _beginCount; k++)
            Dispatch(_begins[k], begin: true);
        Array.Clear(_ends, 0, _endCount);
        Array.Clear(_begins, 0, _beginCount);
    }

    /// <summary>Sorts this step's keys with where each contact is.</summary>
    private void SortCurrent()
    {
        int count = _currentCount;
        if (count < CompareBelow)
        {
            Array.Sort(_currentKeys, _currentOrder, 0, count);
            return;
        }
        // As long as the contact's arrays, which it may take the place of.
        if (_sortKeys.Length < _currentKeys.Length)
        {
            _sortKeys = new ulong[_currentKeys.Length];
            _sortOrder = new int[_currentKeys.Length];
        }
        // A key is the lower number above the higher: only the bits either half uses are sorted on.
        uint lows = 0;
        uint highs = 0;
        var keys = _currentKeys;
        for (int i = 0; i < count; i++)
        {
            lows |= (uint)keys[i];
            highs |= (uint)(keys[i] >> 32);
        }
        int lowBits = 32 - System.Numerics.BitOperations.LeadingZeroCount(lows);
        int highBits = 32 - System.Numerics.BitOperations.LeadingZeroCount(highs);
        for (int shift = 0; shift < lowBits; shift += DigitBits)
            SortByDigit(count, shift);
        for (int shift = 32; shift < 32 + highBits; shift += DigitBits)
            SortByDigit(count, shift);
    }

    /// <summary>
    /// One stable pass over the digit at <paramref name="shift"/>: the keys go from the contact's arrays to the
    /// spare ones and the two trade places, unless every key has the same digit there.
    /// </summary>
    private void SortByDigit(int count, int shift)
    {
        var counts = _digitCounts;
        Array.Clear(counts);
        var keys = _currentKeys;
        var order = _currentOrder;
        for (int i = 0; i < count; i++)
            counts[(int)(keys[i] >> shift) & (Digits - 1)]++;
        if (counts[(int)(keys[0] >> shift) & (Digits - 1)] == count)
            return;
        int at = 0;
        for (int d = 0; d < Digits; d++)
        {
            int n = counts[d];
            counts[d] = at;
            at += n;
        }
        var toKeys = _sortKeys;
        var toOrder = _sortOrder;
        for (int i = 0; i < count; i++)
        {
            ulong key = keys[i];
            int to = counts[(int)(key >> shift) & (Digits - 1)]++;
            toKeys[to] = key;
            toOrder[to] = order[i];
        }
        (_currentKeys, _sortKeys) = (_sortKeys, _currentKeys);
        (_currentOrder, _sortOrder) = (_sortOrder, _currentOrder);
    }

    private static void Dispatch(in Contact contact, bool begin)
    {
        if (Deliver(contact, contact.A, contact.B, begin))
            Deliver(contact, contact.B, contact.A, begin);
    }

    /// <summary>Tells the handlers on <paramref name="self"/>'s object; false once the contact is gone.</summary>
    private static bool Deliver(in Contact contact, Collider self, Collider other, bool begin)
    {
        // With no handler on the object nothing runs while its components are looked at, so the contact is as
        // live after them as before (a unit's body among its dozen parts).
        if (self.Object.ContactHandlers == 0)
            return contact.IsLive;
        var components = self.Object.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (!contact.IsLive)
                return false;
            var component = components[i];
            if (component is not IContactHandler handler || component.IsDestroyed)
                continue;
            if (begin)
                handler.OnContactBegin(self, other);
            else
                handler.OnContactEnd(self, other);
        }
        return contact.IsLive;
    }

    private static void Append(ref Contact[] list, ref int count, in Contact contact)
    {
        if (count == list.Length)
            Array.Resize(ref list, list.Length * 2);
        list[count++] = contact;
    }

    private readonly struct Contact(Collider a, Collider b, int epochA, int epochB)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly int EpochA = epochA;
        public readonly int EpochB = epochB;

        /// <summary>Both colliders are still in the world and have not left it since the contact was found.</summary>
        public bool IsLive => A.Slot >= 0 && A.Epoch == EpochA && B.Slot >= 0 && B.Epoch == EpochB;
    }
}
