#!/usr/bin/env python3
"""Writes payout-signature.json: a fixed payout request worked out outside .NET.

The game (client) and tools/PayoutServer both read the file, so a change on either side that breaks the
wire format or the signature fails a test. Run it from this folder: python3 make_payout_vector.py
Needs the `cryptography` package for the AES step.
"""
import base64
import hashlib
import json
import struct

from cryptography.hazmat.primitives import padding
from cryptography.hazmat.primitives.ciphers import Cipher, algorithms, modes

# The default app key and the default app secret as the simulated host hands it out (enciphered).
APP_KEY = "5c3d9fa27be6041e"
SECRET_ENCIPHERED = "qgFhHn6p47+LOUotGbmLAnNlbpWempVekF+Qb8PvRns="


def decipher(text, key):
    """Base64, then AES-128-ECB with PKCS#7 under the UTF-8 bytes of the key, then UTF-8."""
    dec = Cipher(algorithms.AES(key.encode("utf-8")), modes.ECB()).decryptor()
    padded = dec.update(base64.b64decode(text)) + dec.finalize()
    unpad = padding.PKCS7(128).unpadder()
    return (unpad.update(padded) + unpad.finalize()).decode("utf-8")


def signed_text(fields, secret):
    """Pairs in key order (ordinal), skipping empty values and the keys "sign" and "key", then ":" secret."""
    pairs = [f"{k}={v}" for k, v in sorted(fields.items(), key=lambda kv: kv[0].encode("utf-8"))
             if v and k not in ("sign", "key")]
    return "&".join(pairs) + ":" + secret


def form_body(fields):
    """All pairs (empty values too) in key order joined by "&", nothing percent-encoded."""
    return "&".join(f"{k}={v}" for k, v in sorted(fields.items(), key=lambda kv: kv[0].encode("utf-8")))


def f32(x):
    return struct.unpack("<f", struct.pack("<f", x))[0]


def fen(yuan):
    """yuan as a 32-bit float times 100 in 32-bit arithmetic, widened, rounded half to even."""
    return round(f32(f32(yuan) * f32(100.0)))


def case(name, fields, secret):
    text = signed_text(fields, secret)
    sign = hashlib.md5(text.encode("utf-8")).hexdigest()
    signed = dict(fields, sign=sign)
    return {
        "name": name,
        "fields": fields,
        "signed_text": text,
        "sign": sign,
        "body": form_body(signed),
    }


def main():
    secret = decipher(SECRET_ENCIPHERED, APP_KEY)
    desc = "合成守卫游戏奖励"
    with open("../../assets/Config/zhhans.txt", encoding="utf-8") as f:
        for line in f:
            if line.startswith("appdesc="):
                desc = line.rstrip("\r\n").split("=", 1)[1]
    base = {
        "amount": str(fen(0.3)),
        "cp_order_id": "3f2b8c1d9e4a4b6f8a0c5d7e9f1a2b3c",
        "desc": desc,
        "openid": "oPayTest_openid01",
        "time": "1767225600000",
        "user_id": "u10001",
    }
    empty_openid = dict(base, cp_order_id="0a1b2c3d4e5f40718293a4b5c6d7e8f9", openid="", amount=str(fen(0.125)))
    vector = {
        "about": "A fixed payout request computed with Python (hashlib, cryptography); both the game and "
                 "tools/PayoutServer test against it. Regenerate with make_payout_vector.py.",
        "path": "/api/promotion/transfers",
        "content_type": "application/x-www-form-urlencoded; charset=UTF-8",
        "app_key": APP_KEY,
        "secret_enciphered": SECRET_ENCIPHERED,
        "secret": secret,
        "amount_fen": [{"yuan": y, "fen": fen(y)} for y in (0.3, 0.125, 1.0, 0.5, 2.5, 10.0)],
        "cases": [
            case("ordinary", base, secret),
            case("empty_openid_left_out_of_signed_text", empty_openid, secret),
        ],
    }
    with open("payout-signature.json", "w", encoding="utf-8", newline="\n") as f:
        json.dump(vector, f, ensure_ascii=False, indent=2)
        f.write("\n")


if __name__ == "__main__":
    main()
