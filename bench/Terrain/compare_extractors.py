#!/usr/bin/python3
"""Times generic iso-surface extractors on the noisy-sphere volumes of `figures mesher`.

For comparison only; nothing in the build or the tests runs this. Needs Debian's python3-vtk9 and
python3-skimage (apt-get install -y python3-vtk9 python3-skimage). Run it pinned to one core, e.g.
    taskset -c 3 /usr/bin/python3 bench/Terrain/compare_extractors.py
and put the figures beside those of
    taskset -c 3 dotnet bench/bin/Release/net10.0/DeepMine.Bench.dll figures mesher
"""
import statistics
import sys
import time

import numpy as np

BAND = 8.0
QUANTUM = 1024.0


def noisy_sphere(side):
    """(side+1)^3 samples, x fastest: the same field as NoisySphere in DigFigures.cs."""
    g = np.arange(side + 1, dtype=np.float32)
    z, y, x = np.meshgrid(g, g, g, indexing="ij")
    c, r = np.float32(side * 0.5), np.float32(side * 0.35)
    d = np.sqrt((x - c) ** 2 + (y - c) ** 2 + (z - c) ** 2) - r
    d += 3.0 * np.sin(x * 0.21) * np.sin(y * 0.17) * np.sin(z * 0.19)
    d += 1.5 * np.sin(x * 0.53 + 1.0) * np.sin(y * 0.47 + 2.0) * np.sin(z * 0.59 + 0.5)
    d += 0.7 * np.sin(x * 1.13) * np.sin(y * 1.31 + 1.0) * np.sin(z * 1.07 + 2.0)
    d = np.clip(d, -BAND, BAND)
    return (np.round(d * QUANTUM) / QUANTUM).astype(np.float32)


def timed(fn, runs):
    times = []
    out = None
    for _ in range(runs):
        t0 = time.perf_counter()
        out = fn()
        times.append((time.perf_counter() - t0) * 1000.0)
    return statistics.median(times), min(times), out


def main():
    runs = int(sys.argv[1]) if len(sys.argv) > 1 else 15
    try:
        import vtk
        from vtk.util import numpy_support
        vtk.vtkSMPTools.Initialize(1)
    except ImportError:
        vtk = None
        print("VTK is not installed (python3-vtk9): skipped")
    try:
        from skimage import measure
    except ImportError:
        measure = None
        print("scikit-image is not installed (python3-skimage): skipped")

    for side in (64, 128):
        vol = noisy_sphere(side)
        mcells = side ** 3 / 1e6
        if vtk is not None:
            image = vtk.vtkImageData()
            image.SetDimensions(side + 1, side + 1, side + 1)
            image.GetPointData().SetScalars(numpy_support.numpy_to_vtk(vol.ravel(), deep=True, array_type=vtk.VTK_FLOAT))
            for normals in (True, False):
                fe = vtk.vtkFlyingEdges3D()
                fe.SetInputData(image)
                fe.SetValue(0, 0.0)
                fe.SetComputeNormals(normals)
                fe.SetComputeScalars(False)
                fe.SetComputeGradients(False)

                def run():
                    fe.Modified()
                    fe.Update()
                    return fe.GetOutput()

                med, best, out = timed(run, runs)
                print(f"VTK FlyingEdges3D {side}^3, normals {'on' if normals else 'off'}: {med:.2f} ms, "
                      f"{med / mcells:.2f} ms per million cells (best {best / mcells:.2f}), one thread "
                      f"({out.GetNumberOfPoints()} vertices, {out.GetNumberOfCells()} triangles)")
        if measure is not None:
            med, best, out = timed(lambda: measure.marching_cubes(vol, level=0.0), max(3, runs // 3))
            print(f"scikit-image marching_cubes {side}^3: {med:.2f} ms, {med / mcells:.2f} ms per million cells "
                  f"(best {best / mcells:.2f}), one thread ({len(out[0])} vertices, {len(out[1])} triangles)")


if __name__ == "__main__":
    main()
