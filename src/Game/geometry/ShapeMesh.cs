/// <summary>
/// Immediate-mode builder of one engine mesh. Each frame its owner calls <see cref="Clear"/>, then any
/// number of <see cref="BeginShape"/> / <see cref="Vertex(float, float, float)"/>… / <see cref="EndShape"/>
/// groups with colour and transform calls between them, then <see cref="Draw"/>. The current matrix and
/// fill colour are baked into each vertex when it is given. All storage is allocated once by
/// <see cref="Initialize"/>, so a frame of drawing allocates nothing.
/// </summary>
/// <remarks>
/// Choices: each open sub-mesh record becomes the engine sub-mesh of the same number (so several
/// sub-meshes keep their own index ranges; a renderer pairs them with its materials by number);
/// a trailing partial group of vertices (a <see cref="ShapeMode.TRIANGLES"/> count that is not a
/// multiple of 3, a <see cref="ShapeMode.QUADS"/> count that is not a multiple of 4, an odd
/// <see cref="ShapeMode.QUAD_STRIP"/> count) gets no triangle, since its indices would point past the
/// shape; <see cref="PopMatrix"/> on an empty stack throws.
/// </remarks>
public class ShapeMesh
{
    /// <summary>Triangles per frame that <see cref="Initialize"/> makes room for.</summary>
    public const int DefaultTriangleCapacity = 20000;

    /// <summary>One index range of the mesh, uploaded as the engine sub-mesh of the same number.</summary>
    public class SubMesh
    {
        /// <summary>For the owner, to pair the range with a material of its renderer; the builder does not read it.</summary>
        public Material? material;
        /// <summary>First position in the index array that belongs to this sub-mesh.</summary>
        public int startIndex;
        /// <summary>One past its last position; set when the next sub-mesh opens and again by <see cref="Draw"/>.</summary>
        public int endIndex;
    }

    /// <summary>The engine mesh that <see cref="Draw"/> fills; created by <see cref="Initialize"/>.</summary>
    public Mesh? mesh;
    private Matrix4x4 _matrix;
    private Stack<Matrix4x4> _matrixStack = new();
    private Matrix4x4 _matrixDefault;
    /// <summary>Transformed positions; the first <see cref="vertexCount"/> belong to closed shapes, the open shape's follow.</summary>
    public Vector3[] vertices = [];
    /// <summary>Vertices of shapes already closed.</summary>
    public int vertexCount;
    private int[] indices = [];
    private int indexCount;
    private Color[] _colors = [];
    private Vector2[] _uvs = [];
    /// <summary>Texture coordinate of vertices given without one.</summary>
    public float defaultUvX = 0.5f;
    /// <inheritdoc cref="defaultUvX"/>
    public float defaultUvY = 0.5f;
    private List<SubMesh> _subMeshes = new();
    private int _subMeshCount;
    private ShapeMode _shapeMode;
    private Color _fillColor;
    private int _fillVertexCount;
    private int _capacity;

    /// <summary>Creates the engine mesh (marked dynamic), sets the default matrix to the identity and makes room for <see cref="DefaultTriangleCapacity"/> triangles. Call once, before the first <see cref="Clear"/>.</summary>
    public void Initialize()
    {
        mesh = new Mesh("ShapeMesh");
        mesh.MarkDynamic();
        _matrixDefault = Matrix4x4.Identity;
        SetCapacity(DefaultTriangleCapacity);
    }

    /// <summary>Allocates every array with 3 × <paramref name="triangleCapacity"/> entries and forgets all shapes, saved matrices and sub-meshes.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The capacity is negative or too large for 32-bit indices.</exception>
    public void SetCapacity(int triangleCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(triangleCapacity);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(triangleCapacity, int.MaxValue / 3);
        _capacity = 3 * triangleCapacity;
        vertices = new Vector3[_capacity];
        _colors = new Color[_capacity];
        _uvs = new Vector2[_capacity];
        indices = new int[_capacity];
        vertexCount = 0;
        indexCount = 0;
        _matrixStack = new Stack<Matrix4x4>();
        _subMeshes = new List<SubMesh>();
        _subMeshCount = 0;
    }

    /// <summary>Starts a frame: empties the engine mesh and all shapes, restores the default matrix, empties the matrix stack, sets the fill colour to opaque white and opens the first sub-mesh.</summary>
    /// <exception cref="InvalidOperationException"><see cref="Initialize"/> has not run.</exception>
    public void Clear()
    {
        EngineMesh.Clear();
        vertexCount = 0;
        indexCount = 0;
        _subMeshCount = 0;
        _fillVertexCount = 0;
        _matrix = _matrixDefault;
        _matrixStack.Clear();
        _fillColor = new(1f, 1f, 1f, 1f);
        AddSubMesh();
    }

    /// <summary>Closes the open sub-mesh at the current index count and opens the next one there; its indices become the next engine sub-mesh.</summary>
    public void AddSubMesh()
    {
        if (_subMeshCount > 0) _subMeshes[_subMeshCount - 1].endIndex = indexCount;
        if (_subMeshCount < _subMeshes.Count) _subMeshes[_subMeshCount].startIndex = indexCount;
        else _subMeshes.Add(new SubMesh { startIndex = indexCount });
        _subMeshCount++;
    }

    /// <summary>
    /// Uploads the closed shapes: positions, colours and texture coordinates of the committed vertices,
    /// then each sub-mesh's index range as the engine sub-mesh of the same number, and the bounds.
    /// Vertices of a shape still open are left out.
    /// </summary>
    /// <exception cref="InvalidOperationException"><see cref="Initialize"/> or this frame's <see cref="Clear"/> has not run.</exception>
    public void Draw()
    {
        var target = EngineMesh;
        if (_subMeshCount == 0)
            throw new InvalidOperationException("ShapeMesh.Draw needs an open sub-mesh: call Clear at the start of the frame, before the shapes.");
        _subMeshes[_subMeshCount - 1].endIndex = indexCount;
        target.SetVertices(vertices, 0, vertexCount);
        target.SetColors(_colors, 0, vertexCount);
        target.SetUVs(_uvs, 0, vertexCount);
        if (target.SubMeshCount != _subMeshCount) target.SetSubMeshCount(_subMeshCount);
        for (int i = 0; i < _subMeshCount; i++)
        {
            var range = _subMeshes[i];
            target.SetTriangles(indices, range.startIndex, range.endIndex - range.startIndex, i, 0);
        }
        target.RecalculateBounds();
    }

    /// <summary>Opens a shape; vertices given since an earlier <see cref="BeginShape"/> that was not closed are dropped.</summary>
    public void BeginShape(ShapeMode shapeMode)
    {
        _shapeMode = shapeMode;
        _fillVertexCount = 0;
    }

    /// <summary>Adds a vertex with the default texture coordinate.</summary>
    /// <exception cref="IndexOutOfRangeException">The vertex would lie past the capacity; nothing is stored.</exception>
    public void Vertex(float x, float y, float z) => Vertex(x, y, z, defaultUvX, defaultUvY);

    /// <summary>Adds a vertex to the open shape: the point transformed by the current matrix, the fill colour and the texture coordinate.</summary>
    /// <exception cref="IndexOutOfRangeException">The vertex would lie past the capacity; nothing is stored.</exception>
    public void Vertex(float x, float y, float z, float uvX, float uvY)
    {
        int slot = vertexCount + _fillVertexCount;
        if (slot >= _capacity)
            throw new IndexOutOfRangeException($"ShapeMesh holds {_capacity} vertices a frame and is full; draw fewer shapes or give SetCapacity more triangles.");
        vertices[slot] = Vector3.Transform(new Vector3(x, y, z), _matrix);
        _colors[slot] = _fillColor;
        _uvs[slot] = new Vector2(uvX, uvY);
        _fillVertexCount++;
    }

    /// <summary>
    /// Closes the shape: writes its triangles when the mode's minimum vertex count and the index room allow,
    /// then commits its vertices either way. Always returns true.
    /// </summary>
    public bool EndShape()
    {
        EndShapeFill();
        vertexCount += _fillVertexCount;
        _fillVertexCount = 0;
        return true;
    }

    /// <summary>Fill colour (g, g, g, 1) from the lowest eight bits of <paramref name="gray"/> (0 to 255).</summary>
    public void Color(int gray)
    {
        float g = (gray & 255) / 255f;
        _fillColor = new(g, g, g, 1f);
    }

    /// <summary>Fill colour from the lowest eight bits of each component (0 to 255).</summary>
    public void Color(int r, int g, int b, int a)
        => _fillColor = new((r & 255) / 255f, (g & 255) / 255f, (b & 255) / 255f, (a & 255) / 255f);

    /// <summary>Fill colour as given (components 0 to 1).</summary>
    public void Color(Color color) => _fillColor = color;

    /// <summary>Restores the default matrix (the identity).</summary>
    public void ResetMatrix() => _matrix = _matrixDefault;

    /// <summary>Replaces the current matrix (row-vector convention: point · matrix).</summary>
    public void ApplyMatrix(Matrix4x4 matrix) => _matrix = matrix;

    /// <summary>Saves the current matrix; <see cref="Clear"/> empties the stack.</summary>
    public void PushMatrix() => _matrixStack.Push(_matrix);

    /// <summary>Restores the matrix saved by the matching <see cref="PushMatrix"/>.</summary>
    /// <exception cref="InvalidOperationException">No matrix was pushed since the last <see cref="Clear"/>; the matrix is left unchanged.</exception>
    public void PopMatrix()
    {
        if (!_matrixStack.TryPop(out var saved))
            throw new InvalidOperationException("ShapeMesh.PopMatrix has no matching PushMatrix since the last Clear.");
        _matrix = saved;
    }

    // Each composed transform acts on vertices before those given earlier: the last call is the innermost.
    public void Translate(float x, float y, float z) => Compose(Matrix4x4.CreateTranslation(x, y, z));
    public void TranslateX(float x) => Translate(x, 0f, 0f);
    public void TranslateY(float y) => Translate(0f, y, 0f);
    public void TranslateZ(float z) => Translate(0f, 0f, z);
    public void Scale(float scale) => Scale(scale, scale, scale);
    public void Scale(float scaleX, float scaleY, float scaleZ) => Compose(Matrix4x4.CreateScale(scaleX, scaleY, scaleZ));
    public void ScaleX(float scale) => Scale(scale, 1f, 1f);
    public void ScaleY(float scale) => Scale(1f, scale, 1f);
    public void ScaleZ(float scale) => Scale(1f, 1f, scale);
    public void Rotate(Quaternion rotation) => Compose(Matrix4x4.CreateFromQuaternion(rotation));
    /// <summary>Rotates by Euler angles in degrees (z, then x, then y).</summary>
    public void RotateEuler(float rotateX, float rotateY, float rotateZ) => Rotate(Rotations.FromEuler(rotateX, rotateY, rotateZ));
    public void RotateEulerX(float rotateX) => RotateEuler(rotateX, 0f, 0f);
    public void RotateEulerY(float rotateY) => RotateEuler(0f, rotateY, 0f);
    public void RotateEulerZ(float rotateZ) => RotateEuler(0f, 0f, rotateZ);

    // Row vectors: the new transform goes on the left so that it applies first.
    private void Compose(Matrix4x4 transform) => _matrix = transform * _matrix;

    private Mesh EngineMesh => mesh ?? throw new InvalidOperationException("ShapeMesh.Initialize creates the mesh: call it once before Clear and Draw.");

    /// <summary>Writes the open shape's triangles; false (and nothing written) when the shape is too short or the index room is missing.</summary>
    private bool EndShapeFill()
    {
        int n = _fillVertexCount;
        if (vertexCount + n > _capacity) return false;
        switch (_shapeMode)
        {
            case ShapeMode.TRIANGLES:
                if (indexCount + n > _capacity) return false;
                for (int k = 0; k + 2 < n; k += 3) AddTriangleIndices(k, k + 1, k + 2);
                return true;
            case ShapeMode.TRIANGLE_FAN:
                if (n < 3 || indexCount + 3 * (n - 2) > _capacity) return false;
                for (int k = 2; k < n; k++) AddTriangleIndices(0, k - 1, k);
                return true;
            case ShapeMode.TRIANGLE_STRIP:
                // The room asked for (3n) exceeds what is written (3n − 6): a strip near the capacity is refused.
                if (n < 3 || indexCount + 3 * n > _capacity) return false;
                for (int k = 2; k < n; k++)
                {
                    if ((k & 1) == 0) AddTriangleIndices(k - 2, k - 1, k);
                    else AddTriangleIndices(k, k - 1, k - 2);
                }
                return true;
            case ShapeMode.QUADS:
                if (n < 4 || indexCount + 3 * n - 6 > _capacity) return false;
                for (int k = 0; k + 3 < n; k += 4)
                {
                    AddTriangleIndices(k, k + 1, k + 2);
                    AddTriangleIndices(k + 2, k + 3, k);
                }
                return true;
            case ShapeMode.QUAD_STRIP:
                if (n < 4 || indexCount + 3 * n - 6 > _capacity) return false;
                for (int k = 0; k + 3 < n; k += 2)
                {
                    AddTriangleIndices(k + 2, k + 3, k + 1);
                    AddTriangleIndices(k + 1, k, k + 2);
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>Writes one triangle of the open shape, its vertex numbers made absolute by the committed count.</summary>
    private void AddTriangleIndices(int i0, int i1, int i2)
    {
        indices[indexCount] = vertexCount + i0;
        indices[indexCount + 1] = vertexCount + i1;
        indices[indexCount + 2] = vertexCount + i2;
        indexCount += 3;
    }
}
