#!/usr/bin/env python3
"""Reads what a published build's binaries say about themselves (standard library only):

  check-binary.py windowed EXE ICO VERSION   a Windows GUI program with the icon and version in its resources
  check-binary.py signed MACHO ARCH          a Mach-O of ARCH (x64 or arm64) whose ad hoc code signature
                                             holds the hash of every page (what Apple silicon checks to start it)
  check-binary.py png FILE SIZE              a PNG image of SIZE x SIZE pixels

Prints what it found; exits 1 with the reason when the file is not what it should be.
"""
import hashlib
import struct
import sys


def fail(message):
    print(message)
    sys.exit(1)


def windowed(exe, ico, version):
    data = open(exe, "rb").read()
    if data[:2] != b"MZ":
        fail(f"{exe}: not a Windows executable")
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        fail(f"{exe}: no PE header")
    # The optional header follows the 20-byte file header; its subsystem field is at 68 in both PE32 and PE32+.
    subsystem = struct.unpack_from("<H", data, pe + 24 + 68)[0]
    if subsystem != 2:
        fail(f"{exe}: subsystem {subsystem}, not 2 (windowed); 3 would open a console window")
    if ("ProductVersion\0" + version).encode("utf-16-le") not in data:
        fail(f"{exe}: no ProductVersion {version} in the version resource")
    icon = open(ico, "rb").read()
    count = struct.unpack_from("<H", icon, 4)[0]
    for k in range(count):
        length, offset = struct.unpack_from("<II", icon, 6 + 16 * k + 8)
        if icon[offset:offset + length] not in data:
            fail(f"{exe}: image {k + 1} of {ico} is not among its resources")
    print(f"{exe}: windowed (subsystem 2), version {version}, the {count} images of the icon")


CPU = {"x64": 0x01000007, "arm64": 0x0100000C}


def thin_slices(data):
    magic = struct.unpack_from(">I", data, 0)[0]
    if magic == 0xCAFEBABE:  # a universal binary: one slice per architecture
        count = struct.unpack_from(">I", data, 4)[0]
        for k in range(count):
            cpu, _, offset, size, _ = struct.unpack_from(">iiIII", data, 8 + 20 * k)
            yield cpu & 0xFFFFFFFF, data[offset:offset + size]
    else:
        yield struct.unpack_from("<I", data, 4)[0], data


def signed(path, arch):
    data = open(path, "rb").read()
    slices = dict(thin_slices(data))
    if CPU[arch] not in slices:
        fail(f"{path}: no {arch} code in it")
    macho = slices[CPU[arch]]
    if struct.unpack_from("<I", macho, 0)[0] != 0xFEEDFACF:
        fail(f"{path}: not a 64-bit Mach-O")
    ncmds = struct.unpack_from("<I", macho, 16)[0]
    offset, signature = 32, None
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", macho, offset)
        if cmd == 0x1D:  # LC_CODE_SIGNATURE
            signature = struct.unpack_from("<II", macho, offset + 8)
        offset += size
    if signature is None:
        fail(f"{path}: not signed (no code signature load command)")
    start, _ = signature
    magic, _, count = struct.unpack_from(">III", macho, start)
    if magic != 0xFADE0CC0:
        fail(f"{path}: the code signature is not a signature blob")
    for k in range(count):
        _, blob = struct.unpack_from(">II", macho, start + 12 + 8 * k)
        cd = start + blob
        if struct.unpack_from(">I", macho, cd)[0] != 0xFADE0C02:
            continue
        _, _, _, flags, hash_offset, _, _, code_slots, code_limit = struct.unpack_from(">IIIIIIIII", macho, cd)
        hash_size, hash_type, _, page_log = struct.unpack_from(">BBBB", macho, cd + 36)
        digest = {1: hashlib.sha1, 2: hashlib.sha256}.get(hash_type)
        if digest is None:
            fail(f"{path}: unknown hash type {hash_type}")
        page = 1 << page_log
        for slot in range(code_slots):
            want = macho[cd + hash_offset + slot * hash_size:cd + hash_offset + (slot + 1) * hash_size]
            got = digest(macho[slot * page:min((slot + 1) * page, code_limit)]).digest()[:hash_size]
            if got != want:
                fail(f"{path}: page {slot} does not match its signature: the file changed after signing")
        kind = "ad hoc" if flags & 0x2 else "with a certificate"
        print(f"{path}: {arch}, signed {kind}, {code_slots} pages of {page} bytes all match")
        return
    fail(f"{path}: the signature has no code directory")


def png(path, size):
    data = open(path, "rb").read(32)
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        fail(f"{path}: not a PNG image")
    width, height = struct.unpack_from(">II", data, 16)
    if (width, height) != (size, size):
        fail(f"{path}: {width}x{height}, not {size}x{size}")
    print(f"{path}: PNG {width}x{height}")


if __name__ == "__main__":
    commands = {"windowed": (windowed, 3), "signed": (signed, 2), "png": (png, 2)}
    if len(sys.argv) < 2 or sys.argv[1] not in commands or len(sys.argv) != commands[sys.argv[1]][1] + 2:
        fail(__doc__)
    command, _ = commands[sys.argv[1]]
    args = sys.argv[2:]
    if command is png:
        args[1] = int(args[1])
    command(*args)
