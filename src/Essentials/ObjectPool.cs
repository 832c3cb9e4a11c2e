using System.Numerics;
using Engine;

namespace Essentials;

/// <summary>
/// A pool of copies of one template object. Members are handed out and given back instead of being made and
/// destroyed; what handing out means for an object (showing it, say) is up to the member's subscribers.
/// </summary>
public sealed class ObjectPool
{
    bool m_isInitialized;
    readonly int m_poolSizeInitial;
    readonly int m_poolSizeMax;
    readonly ObjectPoolMember m_pooledMember;
    readonly List<ObjectPoolMember> m_pooledMembers = new();

    public ObjectPool(ObjectPoolMember pooledMember, int poolSizeInitial, int poolSizeMax)
    {
        if (pooledMember == null) throw new ArgumentNullException(nameof(pooledMember), "Cannot be null.");
        if (poolSizeInitial < 0) throw new ArgumentException("Cannot be less than zero.", nameof(poolSizeInitial));
        if (poolSizeMax < poolSizeInitial) throw new ArgumentException("Cannot be less than poolSizeInitial.", nameof(poolSizeMax));
        m_pooledMember = pooledMember;
        m_poolSizeInitial = poolSizeInitial;
        m_poolSizeMax = poolSizeMax;
        if (!m_isInitialized)
        {
            for (int i = 0; i < poolSizeInitial; i++) CreatePoolMember();
            m_isInitialized = true;
        }
    }

    public int PoolSizeInitial => m_poolSizeInitial;
    public int PoolSizeMax => m_poolSizeMax;
    public ObjectPoolMember PooledMember => m_pooledMember;
    public IReadOnlyList<ObjectPoolMember> PooledMembers => m_pooledMembers.AsReadOnly();
    public IReadOnlyList<ObjectPoolMember> ActivePooledMembers => m_pooledMembers.Where(m => m.IsAlive() && m.IsActive).ToList().AsReadOnly();
    public IReadOnlyList<ObjectPoolMember> InactivePooledMembers => m_pooledMembers.Where(m => m.IsAlive() && !m.IsActive).ToList().AsReadOnly();
    public int PooledMembersCount => m_pooledMembers.Count;
    public int ActivePooledMembersCount => ActivePooledMembers.Count;
    public int InactivePooledMembersCount => InactivePooledMembers.Count;

    /// <summary>One more member, or null when the pool is full.</summary>
    public ObjectPoolMember? CreatePoolMember()
    {
        if (m_pooledMembers.Count >= m_poolSizeMax) return null;
        var copy = EssObjects.Instantiate(m_pooledMember.GameObject, Vector3.Zero, Quaternion.Identity)
            ?? throw new NullReferenceException("Failed to instantiate m_pooledMember.");
        var member = copy.GetComponent<ObjectPoolMember>() ?? copy.AddComponent<ObjectPoolMember>()
            ?? throw new MissingComponentException("Failed to get component ObjectPoolMember.");
        member.RegisterMember(EssObjects.InstanceId(m_pooledMember));
        m_pooledMembers.Add(member);
        return member;
    }

    /// <summary>The object of a member handed out now (a free one, or a new one), or null when the pool is full and busy.</summary>
    public GameObject? GetPoolMember(Vector3 position, Quaternion rotation)
    {
        var member = m_pooledMembers.FirstOrDefault(m => m.IsAlive() && !m.IsActive) ?? CreatePoolMember();
        if (member == null) return null;
        member.Acquire();
        return member.GameObject;
    }

    /// <summary>Drops free members (and entries whose object is gone) from the end until the pool is back at its initial size.</summary>
    public void Shrink()
    {
        int surplus = m_pooledMembers.Count - m_poolSizeInitial;
        for (int i = m_pooledMembers.Count - 1; i >= 0 && surplus > 0; i--)
        {
            var m = m_pooledMembers[i];
            if (!m.IsAlive() || !m.GameObject.IsAlive())
            {
                m_pooledMembers.RemoveAt(i);
                surplus--;
            }
            else if (!m.IsActive)
            {
                m_pooledMembers.RemoveAt(i);
                EngineObject.Destroy(m.GameObject);
                surplus--;
            }
        }
    }
}

public sealed class MissingComponentException(string message) : Exception(message);

/// <summary>The component every pooled object carries: whether it is handed out, and who hears of it.</summary>
public sealed class ObjectPoolMember : Component
{
    bool m_isInitialized;
    bool m_isActive;
    int m_rootInstanceId;
    public bool m_releaseOnDisable;
    public List<Action<ObjectPoolMember>> m_onAcquire = new();
    public List<Action<ObjectPoolMember>> m_onRelease = new();

    public bool IsActive => m_isActive;
    public int RootInstanceId => m_rootInstanceId;
    public List<Action<ObjectPoolMember>> OnAcquire => m_onAcquire;
    public List<Action<ObjectPoolMember>> OnRelease => m_onRelease;

    /// <summary>Only the first registration counts.</summary>
    public void RegisterMember(int rootInstanceId)
    {
        if (m_isInitialized) return;
        m_isInitialized = true;
        m_rootInstanceId = rootInstanceId;
    }

    public void Acquire()
    {
        if (!m_isInitialized || m_isActive) return;
        m_isActive = true;
        foreach (var a in m_onAcquire.ToArray()) a(this);
    }

    public void Release()
    {
        if (!m_isInitialized || !m_isActive) return;
        m_isActive = false;
        foreach (var a in m_onRelease.ToArray()) a(this);
    }

    protected override void OnDisable()
    {
        if (m_releaseOnDisable) Release();
    }
}

/// <summary>The registry of pools, one per template.</summary>
public sealed class ObjectPoolFactory : Singleton<ObjectPoolFactory>
{
    bool m_isInitialized;
    Dictionary<int, ObjectPool> m_objectPools = new();

    protected override void Awake()
    {
        base.Awake();
        if (IsInstance && !m_isInitialized)
        {
            m_objectPools = new Dictionary<int, ObjectPool>();
            m_isInitialized = true;
        }
    }

    public bool CreateObjectPool(ObjectPoolMember pooledMember, int poolSizeInitial, int poolSizeMax)
    {
        if (pooledMember != null && m_objectPools.ContainsKey(EssObjects.InstanceId(pooledMember))) return false;
        var pool = new ObjectPool(pooledMember!, poolSizeInitial, poolSizeMax);
        m_objectPools[EssObjects.InstanceId(pooledMember!)] = pool;
        return true;
    }

    public ObjectPool? GetObjectPool(ObjectPoolMember pooledMember)
        => pooledMember != null && m_objectPools.TryGetValue(EssObjects.InstanceId(pooledMember), out var p) ? p : null;

    public GameObject? GetPoolMember(ObjectPoolMember pooledMember, Vector3 position, Quaternion rotation)
        => GetObjectPool(pooledMember)?.GetPoolMember(position, rotation);
}
