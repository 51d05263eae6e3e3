using System.Numerics;

namespace RallyMerge.Engine.Core;

/// <summary>
/// Position, rotation and scale, local to the parent. Axes: x right, y up, z forward
/// (left-handed, as the content is authored); angles in degrees.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;

    /// <summary>Set once a rectangle sits on this object: a write of its local position concerns the layout.</summary>
    internal bool inLayout;

    /// <summary>Listed in the world's <see cref="World.layoutTouched"/>.</summary>
    internal bool layoutTouched;

    internal Transform(GameObject owner, int children = 0)
    {
        gameObjectField = owner;
        _children = new List<Transform>(children);
    }

    public Transform? parent { get; private set; }

    public IReadOnlyList<Transform> children => _children;

    // The list itself, so engine loops enumerate without boxing.
    internal List<Transform> childList => _children;

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform root => parent is null ? this : parent.root;

    /// <summary>Bumped on every change of this transform or an ancestor; renderers cache by it.</summary>
    public int version
    {
        get
        {
            // Reading it settles the matrix: a change then walks down to here again (see MarkDirty).
            if (_dirty)
                _ = localToWorldMatrix;
            return _version;
        }
    }

    private int _version;

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
            if (inLayout)
                TouchLayout();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => localRotation = MathX.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = parent is null ? local : local * parent.localToWorldMatrix;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => parent is null ? _localPosition : Vector3.Transform(_localPosition, parent.localToWorldMatrix);
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parent is null ? _localRotation : Quaternion.Normalize(parent.rotation * _localRotation);
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.Euler(value);
    }

    /// <summary>World scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 lossyScale => parent is null ? _localScale : parent.lossyScale * _localScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        if (worldSpace)
            rotation = q * rotation;
        else
            localRotation = _localRotation * q;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f)
            return;
        rotation = MathX.LookRotation(dir, worldUp);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    public Transform? Find(string childName)
    {
        // "a/b" walks down by name, as authored paths do. The parts are read in place: some finds run
        // every frame.
        var t = this;
        var rest = childName.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.gameObject.name is { } name && part.SequenceEqual(name))
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            t = next;
            if (slash < 0)
                return t;
            rest = rest[(slash + 1)..];
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other)
                return true;
        return false;
    }

    public int GetSiblingIndex() => parent is null ? gameObject.scene?.RootIndex(gameObject) ?? 0 : parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            gameObject.scene?.SetRootIndex(gameObject, index);
            return;
        }
        parent._children.Remove(this);
        parent._children.Insert(Math.Clamp(index, 0, parent._children.Count), this);
        if (gameObjectField?.world is { } w)
            w.structureVersion++;
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves under a new parent. With <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
            return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"{name}: cannot parent under its own child");
        var go = gameObject;
        if (newParent is not null && go.scene is not null && newParent.gameObject.scene is null)
            throw new InvalidOperationException($"{name}: a live object cannot move under a template");
        var p = position;
        var r = rotation;
        var s = lossyScale;
        var wasRunning = go.IsRunning;
        if (parent is null)
            go.scene?.RemoveRoot(go);
        SetParentRaw(newParent);
        if (newParent is null)
            go.scene?.AddRoot(go);
        else
            go.world?.MoveToScene(go, newParent.gameObject.scene);
        if (worldPositionStays)
        {
            position = p;
            rotation = r;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(s.X, ps.X), Div(s.Y, ps.Y), Div(s.Z, ps.Z));
        }
        var nowRunning = go.IsRunning;
        if (go.world is not null && wasRunning != nowRunning)
        {
            if (nowRunning)
                go.world.lifecycle.Activate(go);
            else
                go.world.lifecycle.Deactivate(go);
        }
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    internal void SetParentRaw(Transform? newParent)
    {
        if (gameObjectField?.world is { } w)
        {
            w.hierarchyVersion++;
            w.layoutVersion++;
            w.activityVersion++;
        }
        parent?._children.Remove(this);
        parent = newParent;
        newParent?._children.Add(this);
        MarkDirty(whole: true);
    }

    internal void DetachChildRaw(Transform child)
    {
        _children.Remove(child);
        if (gameObjectField?.world is { } w)
            w.activityVersion++;
        if (child.inLayout)
            LayoutChanged();
    }

    /// <summary>The layout's own write: the place it has just worked out, nothing for it to take in later.</summary>
    internal void SetLaidOutPosition(Vector3 value)
    {
        _localPosition = value;
        MarkDirty();
    }

    private void TouchLayout()
    {
        if (!layoutTouched && gameObjectField?.world is { } w)
        {
            layoutTouched = true;
            w.layoutTouched.Add(this);
        }
    }

    internal void LayoutChanged()
    {
        if (gameObjectField?.world is { } w)
            w.layoutVersion++;
    }

    /// <summary>Adds a fresh copy as the last child; it has never computed its matrix, so nothing needs marking.</summary>
    internal void AttachCopiedChild(Transform child)
    {
        child.parent = this;
        _children.Add(child);
        if (gameObjectField?.world is { } w)
            w.activityVersion++;
    }

    /// <summary>
    /// Marks this transform and everything under it as moved. A child already dirty is left alone with
    /// its subtree: nothing under it has computed a matrix or been asked its version since it was marked
    /// (either settles its ancestors), so its versions have not been seen and its layers' moved bits are
    /// still set (physics clears a bit only after reading every collider of that layer). A crowd moved
    /// several times a frame walks its members once. <paramref name="whole"/> walks everything, for
    /// re-parenting and copies, whose subtrees may have been marked somewhere else.
    /// </summary>
    private void MarkDirty(bool whole = false)
    {
        _dirty = true;
        _version++;
        if (gameObjectField?.world is { } w)
            w.movedLayers |= World.LayerBit(gameObjectField.layer);
        var children = _children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!whole && c._dirty)
                continue;
            c.MarkDirty(whole);
        }
    }

    internal void CopyLocalsFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty(whole: true);
    }
}
