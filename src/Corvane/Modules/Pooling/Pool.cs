using System.Numerics;
using Ludix.Core;
using Ludix.Diagnostics;

namespace Corvane.Modules.Pooling;

/// <summary>
/// Reusable scene objects of one kind, built by a template under a container: a free (inactive) object is activated
/// and handed out; objects go back by being deactivated. With <see cref="capSize"/> it never holds more than
/// <see cref="maxSize"/> objects and answers none when all are in use. Registered with <see cref="PoolManager"/> under its name.
/// </summary>
public sealed class Pool
{
    public const string OBJECT_FORMAT = "{0} e{1}";

    public readonly Template? template;
    public readonly string name;
    public readonly bool capSize;
    public readonly int maxSize;

    /// <summary>Where the objects live; a container of the active scene is made on first use when none is given.</summary>
    public Transform? objectsContainer;

    private readonly List<GameObject> pooledObjects = new();
    private bool inited;
    private bool failed;

    public Pool(string name, Template? template, Transform? objectsContainer = null, bool capSize = false, int maxSize = 10)
    {
        if (capSize && maxSize < 1) throw new ArgumentOutOfRangeException(nameof(maxSize), maxSize, "A capped pool holds at least one object.");
        this.name = name ?? string.Empty;
        this.template = template;
        this.objectsContainer = objectsContainer;
        this.capSize = capSize;
        this.maxSize = maxSize;
    }

    /// <summary>The objects made so far (free and in use), in the order they were made.</summary>
    public IReadOnlyList<GameObject> PooledObjects => pooledObjects;

    public bool IsInited => inited;

    /// <summary>Registers the pool; a pool without a name or template, or with a name already taken, stays unusable and says why once.</summary>
    public bool Init()
    {
        if (inited) return true;
        if (failed) return false;
        failed = true;
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("[Pool]: Pool initialization failed. A unique name (ID) must be provided. Please ensure the 'name' field is not empty before proceeding.");
            return false;
        }
        if (PoolManager.HasPool(name))
        {
            Log.Error($"[Pool]: Pool initialization failed. A pool with the name '{name}' already exists in the PoolManager. Please use a unique name for each pool to avoid conflicts.");
            return false;
        }
        if (template == null)
        {
            Log.Error($"[Pool] Pool initialization failed. There's no attached prefab at pool: {name}.");
            return false;
        }
        PoolManager.RegisterPool(this);
        failed = false;
        inited = true;
        return true;
    }

    /// <summary>A free object, activated; a new one when none is free; null at the cap or when the pool cannot be set up.</summary>
    public GameObject? GetPooledObject() => Take(null);

    /// <summary>As <see cref="GetPooledObject()"/>, placing the object at a world position before it wakes, so its start sees where it is.</summary>
    public GameObject? GetPooledObject(Vector3 position) => Take(position);

    private GameObject? Take(Vector3? position)
    {
        if (!inited && !Init()) return null;
        for (var i = 0; i < pooledObjects.Count; i++)
        {
            var item = pooledObjects[i];
            if (item.IsDestroyed || item.IsDestroying)
            {
                Log.Error($"[Pool]: A pooled object ({name}) was destroyed externally. This may indicate that an object was not properly returned to the pool, or its parent object was destroyed. Please review your object management logic to prevent unintended object destruction.");
                pooledObjects.RemoveAt(i--);
                continue;
            }
            if (item.ActiveSelf) continue;
            if (position.HasValue) item.Transform.Position = position.Value;
            item.SetActive(true);
            return item;
        }
        if (capSize && pooledObjects.Count >= maxSize) return null;
        var created = template!.InstantiateObject(Container());
        created.Name = string.Format(OBJECT_FORMAT, name, pooledObjects.Count);
        if (position.HasValue) created.Transform.Position = position.Value;
        created.SetActive(true);
        pooledObjects.Add(created);
        return created;
    }

    /// <summary>Deactivates the object and moves it back under the container.</summary>
    public void ReturnToPool(GameObject pooledObject)
    {
        ArgumentNullException.ThrowIfNull(pooledObject);
        if (pooledObject.IsDestroyed) return;
        pooledObject.SetActive(false);
        var container = Container();
        if (pooledObject.Transform.Parent != container) pooledObject.Transform.SetParent(container);
    }

    /// <summary>Sends every object back.</summary>
    public void ReturnToPoolEverything()
    {
        for (var i = 0; i < pooledObjects.Count; i++)
        {
            if (!pooledObjects[i].IsDestroyed) ReturnToPool(pooledObjects[i]);
        }
    }

    /// <summary>Destroys every object and unregisters the pool.</summary>
    public void Clear()
    {
        for (var i = 0; i < pooledObjects.Count; i++) GameObject.Destroy(pooledObjects[i]);
        pooledObjects.Clear();
        if (inited) PoolManager.DestroyPool(this);
        inited = false;
        failed = false;
    }

    private Transform Container()
    {
        if (objectsContainer == null || objectsContainer.GameObject.IsDestroyed) objectsContainer = new GameObject("[Pool] " + name).Transform;
        return objectsContainer;
    }
}
